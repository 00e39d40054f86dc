using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine.Scenes;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>
/// The real player on a flat floor with an equipped weapon holder: slot 0 the empty hands, 1 the backup pistol,
/// 2 a rifle and 3 a shotgun (owned), 4 a sniper rifle (not owned), 5 a frag (owned, 3 in reserve) and 6 a smoke
/// grenade (not owned); grenades are neither cycled to nor counted. The pistol is raised first. Each weapon object
/// has an animator declaring the switch triggers (nothing consumes them, so a test reads which were set) and
/// each counted weapon drops a 1 kg copy of <see cref="DropTemplate"/>. <c>setup</c> runs before creation, so it
/// decides what is owned and which weapon is raised first. Keys go through the real input state.
/// </summary>
internal sealed class WeaponRange : HeadlessWorld
{
    public const string SceneName = "WeaponRange";
    public static readonly string[] Names = ["Hands", "Pistol", "Rifle", "Shotgun", "Sniper", "Frag", "Smoke"];
    public static readonly string[] ObjectTriggers = ["Switch", "SwitchReverse", "SprintBack", "IdleForward"];

    public readonly IScriptInputSink Keys;
    public SceneObject DropTemplate = null!;
    public AudioClip Click = null!;

    public WeaponRange(Action<WeaponRange, PlayerWeapons_Krt>? setup = null, int openFrames = 1)
    {
        // Process-wide state an earlier test's scene may have left behind (a level's objective handler makes an
        // empty weapon fail "the level"; a reload in progress refuses switches).
        Objectives.LevelFixture.ResetStatics();
        InputSystem.Install(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        Engine.Scenes.Add(SceneName, scene => Build(scene, setup));
        Open(SceneName, openFrames);
        Inventory = ActiveScene.FindComponent<PlayerWeapons_Krt>(includeInactive: true)!;
        Body = ActiveScene.FindTagged(GameTags.Player)!;
        Walker = Body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        Player = Body.GetComponent<FPSPlayer_Krt>()!;
    }

    public PlayerWeapons_Krt Inventory { get; private set; } = null!;
    public SceneObject Body { get; }
    public FPSRigidBodyWalker_Krt Walker { get; }
    public FPSPlayer_Krt Player { get; }
    public float Now => (float)Engine.Time.SceneTime;

    public WeaponBehavior_Krt Weapon(int number) => Inventory.weaponOrder[number].GetComponent<WeaponBehavior_Krt>()!;
    public Animator ObjectAnimator(int number) => Inventory.weaponOrder[number].GetComponent<Animator>()!;
    public Animator CameraAnimator => Inventory.mainCamTransform!.SceneObject.GetComponent<Animator>()!;

    /// <summary>Triggers set on weapon <paramref name="number"/>'s object since the last <see cref="ClearTriggers"/>.</summary>
    public string[] TriggersOn(int number) => Array.FindAll(ObjectTriggers, t => ObjectAnimator(number).GetBool(t));

    public void ClearTriggers()
    {
        foreach (var o in Inventory.weaponOrder)
            foreach (var t in ObjectTriggers) o.GetComponent<Animator>()!.ResetTrigger(t);
        CameraAnimator.ResetTrigger("CamSwitch");
    }

    /// <summary>Runs until the scene is <paramref name="seconds"/> old.</summary>
    public void RunUntilSceneTime(float seconds)
    {
        while (Engine.Time.SceneTime < seconds) Step();
    }

    /// <summary>Presses and releases a key (or "Pad.X" button) within one frame.</summary>
    public void Tap(string key)
    {
        Assert.True(Keys.SetKey(key, true), key);
        Step();
        Keys.SetKey(key, false);
        Step();
    }

    public void Wheel(float notches)
    {
        Keys.SetAxis("Mouse Scroll Wheel", notches);
        Step();
        Keys.SetAxis("Mouse Scroll Wheel", 0f);
        Step();
    }

    /// <summary>Past the start-up gate and any switch: the inventory takes input again.</summary>
    public void Settle()
    {
        RunUntilSceneTime(2.1f);
        Host.RunUntil(() => !Inventory.switching, 120);
        Step();
    }

    /// <summary>Selects <paramref name="number"/> directly and lets the switch finish.</summary>
    public void Hold(int number)
    {
        Inventory.StartRoutine(Inventory.SelectWeapon(number));
        RunFor(1f);
    }

    private void Build(Scene scene, Action<WeaponRange, PlayerWeapons_Krt>? setup)
    {
        LevelGeometry.Block("Floor", new Vector3(-30f, -1f, -30f), new Vector3(30f, 0f, 30f), new Engine.UI.Color(0.4f, 0.5f, 0.3f));
        PlayerAssembly.Build(scene, Vector3.Zero, 0f);
        var holder = scene.FindIncludingInactive("weaponObj")!;
        var camera = scene.FindIncludingInactive("Main Camera")!;
        camera.GetComponent<Animator>()!.Controller = new AnimationGraph("Camera")
            .Trigger("CamJump").Trigger("CamLand").Trigger("CamSwitch").Trigger("CamIdle");

        DropTemplate = SceneObject.CreateTemplate("Dropped");
        var rb = DropTemplate.AddComponent<RigidBody>();
        rb.Mass = 1f;
        DropTemplate.AddComponent<BoxCollider>();

        var samples = new float[8000 * 5];
        Click = AudioClip.FromSamples("click", samples, 8000);
        for (int i = 0; i < 3; i++) holder.AddComponent<AudioSource>();

        var inventory = holder.GetComponent<PlayerWeapons_Krt>()!;
        var order = new SceneObject[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            var obj = new SceneObject(Names[i]);
            obj.Transform.SetParent(holder.Transform, worldPositionStays: false);
            var graph = new AnimationGraph(Names[i]);
            foreach (var t in ObjectTriggers) graph.Trigger(t);
            obj.AddComponent<Animator>().Controller = graph;
            var w = obj.AddComponent<WeaponBehavior_Krt>();
            w.unarmed = i == 0;
            w.cycleSelect = i < 5;
            w.addsToTotalWeaps = i < 5;
            w.weaponDropObj = i is > 0 and < 5 ? DropTemplate : null;
            w.haveWeapon = i is 0 or 1 or 2 or 3 or 5;
            w.ammo = i >= 5 ? 3 : 90;
            // As in a rigged scene, the weapons wait put away until the inventory raises one.
            obj.SetActive(false);
            order[i] = obj;
        }
        inventory.weaponOrder = order;
        inventory.grenadeOrder = [order[5], order[6]];
        inventory.firstWeapon = 1;
        inventory.changesnd = Click;
        setup?.Invoke(this, inventory);
    }
}
