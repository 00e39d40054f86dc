using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Player;

/// <summary>The aiming component's mode, scripted.</summary>
internal sealed class FakeModeSights : IWeaponSights, IAimingMode
{
    public IWeaponPivot? WeaponPivotComponent { get; set; }
    public int zoomMode { get; set; } = 2;
}

/// <summary>The options menu: it only says it may show and is switched on and off by the player.</summary>
internal sealed class FakeOptionsMenu : Logic, IOptionsMenu
{
    public bool useMainMenu { get; set; } = true;
}

/// <summary>Something to use: counts the use button's two messages.</summary>
internal sealed class UseReceiver : Logic
{
    public int PickUps, Activations;
    public SceneObject? From;

    public void PickUpItem(SceneObject player)
    {
        PickUps++;
        From = player;
    }

    public void ActivateObject() => Activations++;
}

/// <summary>
/// The player alone on a flat floor (no weapons of its own, no gameplay flow) with a scripted weapon in hand, scripted
/// sights and scripted keys; two "Usable" boxes side by side 1.2 m ahead of the eye (the weapon looks straight ahead
/// at the left one, <see cref="LeftBox"/>; <see cref="LookAtRight"/> turns the weapon's look to the right one).
/// <c>prefs</c> runs before the scene is built (the settings are read at start).
/// </summary>
internal sealed class ControlsWorld : HeadlessWorld
{
    public const string SceneName = "ControlsRange";
    public readonly IScriptInputSink Keys;
    public FakeWeapon Weapon = null!;
    public FakeModeSights Sights = null!;

    public ControlsWorld(Action<FPSPlayer_Krt>? configure = null, Action<Engine.Storage.PreferenceStore>? prefs = null)
    {
        Ironsights_Krt.reloading = false;
        InputSystem.Install(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        prefs?.Invoke(Engine.Preferences);
        Engine.Scenes.Add(SceneName, scene => Build(scene, configure));
        Open(SceneName, frames: 2);
        (Weapon, var pivot) = WeaponDoubles.Install(Player);
        Sights = new FakeModeSights { WeaponPivotComponent = pivot };
        Player.IronsightsComponent = Sights;
        RunFor(0.5f);
    }

    public FPSPlayer_Krt Player { get; private set; } = null!;
    public FPSRigidBodyWalker_Krt Walker { get; private set; } = null!;
    public SmoothMouseLook Look { get; private set; } = null!;
    public UseReceiver LeftBox { get; private set; } = null!;
    public UseReceiver RightBox { get; private set; } = null!;
    public float Now => (float)Engine.Time.Now;
    public float TimeScale => Engine.Time.TimeScale;
    public bool CrosshairShown => Player.crosshairUiObj!.ActiveSelf;
    public bool HitMarkerShown => Player.hitmarkerUiObj!.ActiveSelf;

    private void Build(Engine.Scenes.Scene scene, Action<FPSPlayer_Krt>? configure)
    {
        LevelGeometry.Block("Floor", new Vector3(-20f, -1f, -20f), new Vector3(20f, 0f, 20f), new Engine.UI.Color(0.4f, 0.5f, 0.3f));
        var body = PlayerAssembly.Build(scene, Vector3.Zero);
        Player = body.GetComponent<FPSPlayer_Krt>()!;
        Walker = body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        Look = Walker.CameraObj!.GetComponent<SmoothMouseLook>()!;
        float eye = 1f + Walker.standingCamHeight;
        LeftBox = Box("LeftBox", new Vector3(0f, eye, 1.2f));
        RightBox = Box("RightBox", new Vector3(0.6f, eye, 1.2f));
        configure?.Invoke(Player);
    }

    private static UseReceiver Box(string name, Vector3 at)
    {
        var box = new SceneObject(name) { Tag = GameTags.Usable };
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        return box.AddComponent<UseReceiver>();
    }

    /// <summary>The weapon's line of sight from the camera to the right box.</summary>
    public void LookAtRight()
    {
        var cam = Player.mainCamTransform!.Position;
        Weapon.weaponLookDirection = Vector3.Normalize(RightBox.Transform.Position - cam);
    }

    public void LookAhead() => Weapon.weaponLookDirection = Vector3.UnitZ;

    public void Hold(string key) => Assert.True(Keys.SetKey(key, true), key);
    public void Release(string key) => Keys.SetKey(key, false);

    /// <summary>Presses and releases a key within one frame, then runs one more.</summary>
    public void Tap(string key) { Hold(key); Step(); Release(key); Step(); }

    public void HoldAim() => Keys.SetMouseButton(1, true);
    public void ReleaseAim() => Keys.SetMouseButton(1, false);
}
