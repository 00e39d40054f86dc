using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>
/// The player on a flat floor at 60 fps with one test weapon raised under the weapon holder (the rig built without
/// weapons of its own): a pose animator on the weapon object whose single 1 s state gates the mode switch and the empty
/// click, an animator on its model, short silent clips for every sound, and scripted keys. The world runs past the
/// level's first 2 s, in which reloads end at once.
/// </summary>
internal sealed class WeaponWorld : HeadlessWorld
{
    public const string SceneName = "WeaponRange";
    public readonly IScriptInputSink Keys;
    public readonly List<AudioClip> Sounds = new();

    public WeaponWorld(Action<WeaponBehavior_Krt>? configure = null, int level = 0, float settle = 2.5f)
    {
        Ironsights_Krt.reloading = false;
        Game.Levels.Objective_Handler_Krt.instance = null; // a scene of an earlier test may have left its handler behind
        InputSystem.Install(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        Engine.Preferences.SetInt("CurrentLevel", level);
        Engine.Scenes.Add(SceneName, scene => Build(scene, configure));
        Open(SceneName, frames: 2);
        Weapon.SoundPlayed += Sounds.Add;
        RunFor(settle);
    }

    public WeaponBehavior_Krt Weapon { get; private set; } = null!;
    public FPSRigidBodyWalker_Krt Walker { get; private set; } = null!;
    public FPSPlayer_Krt Player { get; private set; } = null!;
    public Animator Pose { get; private set; } = null!;
    public Animator Model { get; private set; } = null!;
    public Animator Camera => Weapon.CameraAnimatorComponent!;
    /// <summary>The body model's and the third-person shotgun's animators.</summary>
    public Animator Body { get; private set; } = null!;
    public Animator TpShotgun { get; private set; } = null!;
    public float Now => (float)Engine.Time.Now;

    public static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[441], 44100);

    private void Build(Engine.Scenes.Scene scene, Action<WeaponBehavior_Krt>? configure)
    {
        LevelGeometry.Block("Floor", new Vector3(-50f, -1f, -50f), new Vector3(50f, 0f, 50f), new Engine.UI.Color(0.4f, 0.5f, 0.3f));
        var body = PlayerAssembly.Build(scene, Vector3.Zero);
        Walker = body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        Player = body.GetComponent<FPSPlayer_Krt>()!;
        var holder = Walker.weaponObj!;

        var weaponObj = new SceneObject("Rifle");
        weaponObj.Transform.SetParent(holder.Transform, worldPositionStays: false);
        Pose = weaponObj.AddComponent<Animator>();
        var pose = new AnimationGraph("Pose").Trigger("Sprinting").Trigger("SprintingReverse");
        pose.BaseLayer.DefaultState = pose.BaseLayer.AddState("Idle", new AnimationClip("Idle", 1f));
        Pose.Controller = pose;
        var mesh = new SceneObject("RifleMesh");
        mesh.Transform.SetParent(weaponObj.Transform, worldPositionStays: false);
        Model = mesh.AddComponent<Animator>();
        var model = new AnimationGraph("Model").Trigger("Ready").Trigger("Reload").Trigger("Neutral");
        model.BaseLayer.DefaultState = model.BaseLayer.AddState("Idle");
        Model.Controller = model;

        Weapon = weaponObj.AddComponent<WeaponBehavior_Krt>();
        Weapon.weaponMesh = mesh;
        Weapon.fireSnd = Clip("fire");
        Weapon.reloadSnd = Clip("reload");
        Weapon.reloadLastSnd = Clip("reloadLast");
        Weapon.noammoSnd = Clip("noammo");
        Weapon.readySnd = Clip("ready");
        Body = new SceneObject("BodyModel").AddComponent<Animator>();
        Body.Controller = new AnimationGraph("Body").Trigger("ReloadSingle").Trigger("ReloadLast");
        TpShotgun = new SceneObject("TpShotgun").AddComponent<Animator>();
        TpShotgun.Controller = new AnimationGraph("TpShotgun").Trigger("Pump");
        Weapon.PlayerModelAnim = Body;
        Weapon.tpShotgunAnim = TpShotgun;
        Player.WeaponBehaviorComponent = Weapon;
        configure?.Invoke(Weapon);
    }

    /// <summary>How often a sound of that name was played since the world was made.</summary>
    public int Played(string clip) => Sounds.Count(c => c.Name == clip);

    public void Hold(string key) => Assert.True(Keys.SetKey(key, true), key);
    public void Release(string key) => Keys.SetKey(key, false);

    /// <summary>Presses and releases a key within one frame.</summary>
    public void Tap(string key) { Hold(key); Step(); Release(key); }

    public void HoldFire() => Keys.SetMouseButton(0, true);
    public void ReleaseFire() => Keys.SetMouseButton(0, false);

    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / Host.FrameDelta));

    /// <summary>The trigger is set (and not yet taken by a transition); clears it, so the next check sees only new requests.</summary>
    public static bool TakeTrigger(Animator animator, string trigger)
    {
        bool set = animator.GetBool(trigger);
        animator.ResetTrigger(trigger);
        return set;
    }
}
