using Corvath.Engine.Core;
using Corvath.Engine.Rendering;

namespace Corvath.Game.Player;

/// <summary>The third-person models of one weapon number: what the body holds in each hand and wears on its chest.</summary>
[Serializable]
public sealed class MultiDimensionalWeapons
{
    /// <summary>Held in the right hand (for a bow: the arrow).</summary>
    public SceneObject? weaponObject;
    /// <summary>Held in the left hand; one named "Shield" or "Bow" is moved onto its marker at creation.</summary>
    public SceneObject? weaponObject2;
    /// <summary>Carried on the chest bone; one named "Quiver" is moved onto its marker at creation.</summary>
    public SceneObject? weaponObjectBack;
    public Renderer? muzzleFlashRenderer;
    public Transform? muzzleSmokePos;
    public Transform? shellEjectPos;
}

/// <summary>The weapon model list: one record a weapon number, in weapon-number order, under the body model.</summary>
public sealed class WeaponModelList : Logic
{
    public MultiDimensionalWeapons[] weapons = [];
}
