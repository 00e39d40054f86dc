using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Player;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Content.PlayerRig;

/// <summary>
/// Builds the player into a scene: the assembly root "mainObj" with the body "Player" (tag "Player", layer 11:
/// input state first, rigid body, capsule, sphere, world floor, walker, vitals, aiming), the lean collider "leanObj", the camera
/// rig "CameraObj" (mouse look, footsteps) and under it the main camera (tag "MainCamera": camera controller,
/// camera animator, listener) with the weapon holder "weaponObj" (inventory, pivot, the weapons' three sources and,
/// with a loadout, the impact effects, the scene's pool "ObjectPool" and one weapon object per weapon number: see
/// <see cref="PlayerArmoury"/>).
/// </summary>
public static class PlayerAssembly
{
    /// <summary>Height of the body's centre above its feet while standing.</summary>
    public const float StandingCentre = 1f;

    /// <summary>Where the player stands in "Game_Scene" until the levels bring their own spawn points: under the
    /// level's starting view point, facing +Z toward the targets.</summary>
    public static readonly Vector3 DefaultSpawn = new(Levels.LevelSceneParts.ViewPoint.X, 0f, Levels.LevelSceneParts.ViewPoint.Z);

    /// <summary>
    /// The player in "Game_Scene" at <see cref="DefaultSpawn"/> facing +Z, carrying the stored level's loadout, with a plain floor and a sun while the
    /// scene holds no built level content (by default: no level sun in the scene yet).
    /// </summary>
    public static SceneObject BuildInGameScene(Scene scene, bool? withFloor = null)
    {
        // Built level content brings its own ground and sun; a second floor at the same height would fight the level's
        // ground for the same pixels (a pale, untextured patch that comes and goes with the view), a second sun would
        // wash everything out.
        if (withFloor ?? scene.FindComponent<LevelBuild.SkySun>(includeInactive: true) is null)
        {
            Training.LevelGeometry.Block("DefaultGround", new Vector3(-100f, -1f, -100f), new Vector3(100f, 0f, 100f),
                new Engine.UI.Color(0.36f, 0.52f, 0.30f), GameTags.Grass);
            Training.LevelGeometry.Sun(scene, new Vector3(50f, 30f, 0f), new Engine.UI.Color(1f, 0.96f, 0.88f));
        }
        var body = Build(scene, DefaultSpawn, 0f, PlayerLoadout.ShippedForStoredLevel(scene.Engine));
        // The player's camera is the objective handler's MainCam (which it switches off for the target camera) and
        // carries that field's name in this scene.
        var camera = body.GetComponent<FPSRigidBodyWalker_Krt>()!.CameraObj!.GetComponentDownwards<CameraControl>()!.SceneObject;
        camera.Name = "MainCam";
        if (scene.Find("Objective_Handler_Krt")?.GetComponent<Levels.Objective_Handler_Krt>() is { } handler) handler.MainCam = camera;
        // The last bullet's flight is seen without the player's meters, ammunition and crosshair.
        if (scene.FindComponent<Targets.Bullet_Anim>(includeInactive: true) is { } flight
            && body.GetComponent<FPSPlayer_Krt>()?.canvasObj is { } playerHud)
            flight.hideWhileFlying = [.. flight.hideWhileFlying, playerHud];
        return body;
    }

    /// <summary>
    /// Puts the player with its feet at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees (0 = +Z),
    /// carrying <paramref name="loadout"/> (none: an empty weapon holder, which stays idle). Returns the body.
    /// </summary>
    public static SceneObject Build(Scene scene, Vector3 feet, float yaw = 0f, PlayerLoadout? loadout = null)
    {
        var audio = AudioSystem.For(scene.Engine);
        var mainObj = new SceneObject("mainObj");
        mainObj.Transform.Position = feet;

        var body = new SceneObject("Player") { Tag = GameTags.Player, Layer = GameLayers.Player };
        body.Transform.SetParent(mainObj.Transform);
        body.Transform.SetPositionAndRotation(feet + Vec.Up * StandingCentre, Quat.Euler(0f, yaw, 0f));
        var input = body.AddComponent<PlayerInputState>();
        var rb = body.AddComponent<RigidBody>();
        rb.Mass = 80f;
        rb.FreezeRotation = true;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        body.AddComponent<SphereCollider>().Radius = 0.4f;
        body.AddComponent<WorldFloor>(); // a fall off the level ends back at the spawn point

        var leanObj = new SceneObject("leanObj") { Layer = GameLayers.Player };
        leanObj.Transform.SetParent(body.Transform, worldPositionStays: false);
        leanObj.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var leanCol = leanObj.AddComponent<CapsuleCollider>();
        leanCol.IsTrigger = true;
        leanCol.Height = 1.5f;
        leanCol.Enabled = false;

        var walker = body.AddComponent<FPSRigidBodyWalker_Krt>();
        var player = body.AddComponent<FPSPlayer_Krt>();
        var sights = body.AddComponent<Ironsights_Krt>();

        var rig = new SceneObject("CameraObj");
        rig.Transform.SetParent(mainObj.Transform);
        rig.Transform.SetPositionAndRotation(feet + Vec.Up * (StandingCentre + walker.standingCamHeight), Quat.Euler(0f, yaw, 0f));
        var look = rig.AddComponent<SmoothMouseLook>();
        var feetSounds = rig.AddComponent<Footsteps_Krt>();
        feetSounds.dirtLand = audio.FindClip("land_Dirt");
        feetSounds.metalLand = audio.FindClip("land_Metal");
        feetSounds.woodLand = audio.FindClip("land_Wood");
        feetSounds.waterLand = audio.FindClip("land_Water");
        feetSounds.stoneLand = audio.FindClip("land_Stone");
        var bank = audio.Sounds;
        feetSounds.defaultSteps = bank.Footsteps(Surfaces.NameOf(Surface.Default));
        feetSounds.dirtSteps = bank.Footsteps(GameTags.Dirt);
        feetSounds.stoneSteps = bank.Footsteps(GameTags.Stone);
        feetSounds.grassSteps = bank.Footsteps(GameTags.Grass);
        feetSounds.gravelSteps = bank.Footsteps(GameTags.Gravel);
        feetSounds.sandSteps = bank.Footsteps(GameTags.Sand);
        feetSounds.woodSteps = bank.Footsteps(GameTags.Wood);
        feetSounds.metalSteps = bank.Footsteps(GameTags.Metal);
        feetSounds.waterSounds = bank.Footsteps(GameTags.Water);
        feetSounds.climbSounds = bank.Footsteps(GameTags.Metal);
        feetSounds.climbSoundVol = 0.7f;
        // Crawling is a soft scuff whatever the ground, well under a walking step.
        feetSounds.proneSteps = bank.Footsteps(GameTags.Sand);
        feetSounds.proneStepVol = 0.45f;

        var cameraObj = new SceneObject("Main Camera") { Tag = GameTags.MainCamera };
        cameraObj.Transform.SetParent(rig.Transform, worldPositionStays: false);
        var control = cameraObj.AddComponent<CameraControl>();
        cameraObj.AddComponent<Animator>().Controller = CameraAnimations();
        cameraObj.AddComponent<AudioListener>();
        PlayerView.AddCamera(cameraObj);

        var weaponObj = new SceneObject("weaponObj");
        weaponObj.Transform.SetParent(cameraObj.Transform, worldPositionStays: false);
        // The weapons' sources, in this order: shot, effects, second shot.
        for (int i = 0; i < 3; i++) weaponObj.AddComponent<AudioSource>();
        var pivot = weaponObj.AddComponent<WeaponPivot_Krt>();
        var weapons = weaponObj.AddComponent<PlayerWeapons_Krt>();
        // Filled while the scene is being built: the inventory raises its first weapon as it is created.
        if (loadout is not null)
        {
            // The shots' impact effects and the scene's pool of marks and projectiles.
            var (_, pool) = ImpactKit.Build(weaponObj);
            PlayerArmoury.Equip(weaponObj, weapons, loadout, pool);
        }
        // One camera draws world and weapons: no weapon camera, no sun tint on the weapons.
        var rigSetup = cameraObj.AddComponent<ReconfigureRig_Krt>();
        rigSetup.TwoCameraSetup = false;
        if (cameraObj.GetComponent<Engine.Rendering.Camera>() is { } view)
        {
            rigSetup.oneCamNearPlane = view.NearClipPlane;
            rigSetup.mainOneCamMask = view.CullingMask;
        }
        rigSetup.WeaponCamera = cameraObj.Transform.Find(PlayerView.WeaponCameraName)?.SceneObject;

        walker.mainObj = mainObj;
        walker.weaponObj = weaponObj;
        walker.CameraObj = rig;
        walker.leanObj = leanObj;
        walker.clipMask = GameLayers.PlayerClip;
        player.InputComponent = input;
        player.FPSWalkerComponent = walker;
        player.IronsightsComponent = sights;
        player.PlayerWeaponsComponent = weapons;
        player.MouseLookComponent = look;
        player.CameraControlComponent = control;
        player.gasp = audio.FindClip("gasp");
        player.catchBreath = audio.FindClip("gasp");
        player.jumpfx = audio.FindClip("jump");
        sights.WeaponPivotComponent = pivot;
        look.InputComponent = input;
        look.SetView(yaw, 0f);
        control.playerObj = body;
        control.weaponObj = weaponObj;
        control.FPSWalkerComponent = walker;
        control.InputComponent = input;
        PlayerHud.Build(player, leanObj, loadout?.Catalog);
        BodyAndDragging(mainObj, body, control, weapons, loadout);
        Levels.OptionsMenuSetup.AddTo(rig, player);
        CinemaCameraSetup.Add(scene, cameraObj, feet, yaw);
        return body;
    }

    /// <summary>The visible body model; loose bodies on the default layer can be carried (use held) and thrown (fire).</summary>
    private static void BodyAndDragging(SceneObject mainObj, SceneObject body, CameraControl control, PlayerWeapons_Krt weapons, PlayerLoadout? loadout)
    {
        Player.Body.PlayerBodySetup.Build(mainObj, body, weapons, loadout?.Catalog);
        var dragger = body.AddComponent<DragRigidbody_Krt>();
        dragger.layersToDrag = 1 << GameLayers.Default;
        dragger.dropOnPlayerCollision = true;
        dragger.CameraControlComponent = control;
        var hint = body.AddComponent<DragHint>();
        hint.DragComponent = dragger;
        if (body.GetComponent<FPSPlayer_Krt>()?.canvasObj is { } hud)
        {
            hint.hintText = UI.UiKit.Label("dragHint", hud, "", 20, UI.UiKit.Centre, new Vector2(620, 30), new Vector2(0, -100), CrosshairHud.PromptColour);
            hint.hintText.SceneObject.SetActive(false);
        }
    }

    /// <summary>The camera's jump and land dips, played on its controller's vertical offset.</summary>
    private static AnimationGraph CameraAnimations()
    {
        var controller = new AnimationGraph("Camera").Trigger("CamJump").Trigger("CamLand");
        // The weapons' reload moves; no clips yet, so they only reach the camera as requests.
        foreach (var name in (string[])["CamIdle", "CamReloadPistol", "CamReloadAK47", "CamReloadMP5", "CamReloadSingle"]) controller.Trigger(name);
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle");
        var jump = layer.AddState("Jump", new AnimationClip("CamJump", 0.3f)
            .Float<CameraControl>("", nameof(CameraControl.bobOffset), (0f, 0f), (0.12f, -0.04f), (0.3f, 0f)));
        var land = layer.AddState("Land", new AnimationClip("CamLand", 0.35f)
            .Float<CameraControl>("", nameof(CameraControl.bobOffset), (0f, 0f), (0.1f, -0.12f), (0.35f, 0f)));
        layer.DefaultState = idle;
        layer.FromAnyState(jump, 0.05f, AnimationGraph.If("CamJump"));
        layer.FromAnyState(land, 0.05f, AnimationGraph.If("CamLand"));
        jump.To(idle, 0.1f).WithExitTime(1f);
        land.To(idle, 0.1f).WithExitTime(1f);
        return controller;
    }
}
