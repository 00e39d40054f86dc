using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.UI;

namespace Corvath.Game.Content.Training;

/// <summary>
/// Where the player can get hurt in the "Training" scene: a burning patch east of the lane that deals 10 damage a
/// second to whoever stands in it, and a melee opponent west of the lane that strikes for 12 every 1.5 s once the
/// player comes within reach.
/// </summary>
public static class TrainingHazards
{
    public static readonly Vector3 HazardMin = new(5f, 0f, 24f), HazardMax = new(9f, 2f, 28f);
    public static readonly Vector3 AttackerPosition = new(-7f, 0f, 26f);
    private static readonly Color Ember = new(0.85f, 0.30f, 0.08f), Foe = new(0.55f, 0.10f, 0.12f);

    public static void Build()
    {
        // A thin plate shows the patch; the volume above it does the damage.
        LevelGeometry.Block("Hazard Plate", HazardMin, new Vector3(HazardMax.X, 0.02f, HazardMax.Z), Ember, GameTags.Stone);
        var volume = LevelGeometry.Volume("Hazard Zone", HazardMin, HazardMax, GameLayers.IgnoreRaycast);
        volume.AddComponent<DamageVolume>();

        var foe = LevelGeometry.Solid("Attacker", SolidShape.Box, AttackerPosition + Vector3.UnitY * 0.9f, Quaternion.Identity,
            new Vector3(0.7f, 1.8f, 0.5f), Foe, GameTags.Flesh);
        foe.AddComponent<TrainingAttacker>();
    }
}
