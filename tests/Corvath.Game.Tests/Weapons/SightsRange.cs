using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>
/// The real player carrying the shipped weapon set (<see cref="ArmedRange"/>), with handles on the aiming
/// component, the sway, the pivot and both cameras, silent sights sounds it records, and steps that raise a weapon
/// and aim it. The world starts 2 frames into the scene (in the 0.3 s before the weapon is first placed).
/// </summary>
internal sealed class SightsRange
{
    public const int Hands = 0, Sidearm = 1, Knife = 2, Rifle = 5, Sniper = 7;

    public readonly ArmedRange World;
    public readonly List<string> SightsSounds = new();

    public SightsRange(Func<Game.Weapons.Data.WeaponCatalog, PlayerLoadout>? loadout = null)
    {
        World = new ArmedRange(loadout);
        var body = World.Player.SceneObject;
        Sights = body.GetComponent<Ironsights_Krt>()!;
        Walker = body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        Pivot = World.Inventory.SceneObject.GetComponent<WeaponPivot_Krt>()!;
        Sway = World.Inventory.SceneObject.GetComponent<GunSwayKrt>()!;
        Camera = Sights.MainCameraComponent!;
        WeaponCamera = Sights.WeapCameraObj!;
        Look = Sights.MouseLookComponent!;
        Sights.sightsUpSnd = AudioClip.FromSamples("sightsUp", new float[441], 44100);
        Sights.sightsDownSnd = AudioClip.FromSamples("sightsDown", new float[441], 44100);
        Sights.SoundPlayed += c => SightsSounds.Add(c.Name);
    }

    public Ironsights_Krt Sights { get; }
    public FPSRigidBodyWalker_Krt Walker { get; }
    public WeaponPivot_Krt Pivot { get; }
    public GunSwayKrt Sway { get; }
    public Camera Camera { get; }
    public Camera WeaponCamera { get; }
    public SmoothMouseLook Look { get; }
    public FPSPlayer_Krt Player => World.Player;
    public WeaponBehavior_Krt InHand => World.Inventory.CurrentWeaponBehaviorComponent!;
    public float Now => World.Engine.Time.Now is var t ? (float)t : 0f;
    public float SceneTime => (float)World.Engine.Time.SceneTime;

    public void Step(int frames = 1) => World.Step(frames);
    public void RunFor(float seconds) => World.RunFor(seconds);

    /// <summary>Moves the mouse by look units (the look axes' values: degrees at a sensitivity of 1) for the next frame.</summary>
    public void Mouse(float x, float y) =>
        World.Keys.MoveMouse(x / Engine.Input.DefaultBindings.MouseSensitivity, y / Engine.Input.DefaultBindings.MouseSensitivity);

    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        World.Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / World.Host.FrameDelta));

    /// <summary>Raises weapon <paramref name="number"/> and waits until the switch and the weapon's ready time are over.</summary>
    public void Raise(int number)
    {
        if (SceneTime < 2.2f) World.RunFor(2.2f - SceneTime);
        // The empty hands are not in the cycle; the tests raise them as the holster would after a selection of its own.
        if (number == Hands) World.Weapon(Hands)!.cycleSelect = true;
        if (World.Inventory.currentWeapon != number) World.Inventory.StartRoutine(World.Inventory.SelectWeapon(number));
        World.RunFor(1.6f);
        Assert.Equal(number, World.Inventory.currentWeapon);
    }

    /// <summary>Aims (or stops aiming) the way the player's aiming toggle does, and lets the view settle.</summary>
    public void Aim(bool on, float settle = 1.2f)
    {
        Player.zoomed = on;
        World.RunFor(settle);
    }
}
