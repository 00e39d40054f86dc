using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.Training;
using Corvath.Game.Flow;
using Corvath.Game.Player;
using Corvath.Game.Tests.Player;

namespace Corvath.Game.Tests.Vitals;

/// <summary>Stands in for the level fader: records what the player asks of it.</summary>
internal sealed class RecordingFader : Logic, ILevelFader
{
    public readonly List<(Color Color, float Length, bool FadeIn)> Fades = new();
    public int Stops;
    public SceneObject? LevelLoadFadeobj { get; set; }
    public Image? fadeImage { get; set; }
    public void FadeAndLoadLevel(Color color, float fadeLength, bool fadeIn) => Fades.Add((color, fadeLength, fadeIn));
    public void StopFades() => Stops++;
}

/// <summary>
/// A flat floor with the player assembly on it (HUD, sounds and all) in a headless engine, optionally with a
/// recording fader on the player's fade cover; helpers to reach the player's parts and to hurt it.
/// </summary>
internal sealed class VitalsWorld : HeadlessWorld
{
    public const string SceneName = "Vitals";

    public VitalsWorld(bool withFader = true, Action<Scene>? extra = null)
    {
        InputSystem.Install(Engine);
        Engine.Scenes.Add(SceneName, scene =>
        {
            LevelGeometry.Block("Floor", new Vector3(-30f, -1f, -30f), new Vector3(30f, 0f, 30f), Color.Gray, "Stone");
            var body = PlayerAssembly.Build(scene, Vector3.Zero);
            if (withFader) body.GetComponent<FPSPlayer_Krt>()!.levelLoadFadeObj!.AddComponent<RecordingFader>();
            extra?.Invoke(scene);
        });
        Open(SceneName, frames: 2);
        Body = Engine.Scenes.ActiveScene.FindTagged("Player") ?? throw new InvalidOperationException("No player.");
        Player = Body.GetComponent<FPSPlayer_Krt>()!;
        Walker = Body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        Fader = Player.levelLoadFadeObj?.GetComponent<RecordingFader>();
        Weapon = WeaponDoubles.Install(Player).weapon;
        RunFor(0.5f);
    }

    public SceneObject Body { get; }
    public FPSPlayer_Krt Player { get; }
    public FPSRigidBodyWalker_Krt Walker { get; }
    public RecordingFader? Fader { get; }
    /// <summary>The weapon in the player's hands (a scripted one).</summary>
    public FakeWeapon Weapon { get; }
    public float Now => (float)Engine.Time.Now;

    /// <summary>Alpha of the pain flash as drawn (0 while its object is off).</summary>
    public float FlashAlpha => Player.painFadeObj is { ActiveInHierarchy: true } o ? o.GetComponent<Image>()!.Color.A : 0f;

    public string HealthShown => Player.healthUiObj!.GetComponent<Text>()!.Value;

    /// <summary>Hurts the player as a hit from outside does, then lets one frame draw it.</summary>
    public void Hit(float damage, Transform? attacker = null, bool melee = false)
    {
        Player.ApplyDamage(damage, attacker, melee);
        Host.Step();
    }

    /// <summary>Hurts the player and returns how far, in degrees, the hit turned the camera before a frame eases it back.</summary>
    public float KickOf(float damage, Transform? attacker = null, bool melee = false)
    {
        var cam = Player.mainCamTransform!;
        var before = cam.LocalRotation;
        Player.ApplyDamage(damage, attacker, melee);
        return Quat.Angle(before, cam.LocalRotation);
    }

    /// <summary>
    /// Asserts that <paramref name="turn"/> degrees is a kick of <paramref name="amount"/>: that share of the way
    /// toward a target whose two angles are each 0 or 50° to 100° (not both 0). They turn about perpendicular
    /// axes, so the target lies 50° to 131.2° away and the kick between amount × 50° and amount × 131.2°.
    /// </summary>
    public static void AssertKick(float amount, float turn) =>
        Assert.InRange(turn, amount * 50f - 1e-3f, amount * 131.2f + 1e-3f);

    /// <summary>A block weapon held up (aim held) with the given defence, covering 60° either side of the view.</summary>
    public void HoldBlock(float defence, bool onlyMelee)
    {
        Weapon.zoomIsBlock = true;
        Weapon.blockDefenseAmt = defence;
        Weapon.blockCoverage = 0.5f;
        Weapon.onlyBlockMelee = onlyMelee;
        Weapon.shootStartTime = -100f;
        Weapon.fireRate = 0.5f;
        Player.zoomed = true;
    }

    /// <summary>An object standing <paramref name="distance"/> metres along the player's view (negative: behind).</summary>
    public Transform Attacker(float distance)
    {
        var go = new SceneObject("Foe");
        go.Transform.Position = Body.Transform.Position + Body.Transform.Forward * distance;
        return go.Transform;
    }
}
