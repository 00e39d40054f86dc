using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.UI;
using Corvath.Game.Flow;
using Corvath.Game.Targets;

namespace Corvath.Game.Levels;

/// <summary>
/// Adds the level's part of "Game_Scene": level setup with its templates, the objective handler with the level
/// lists, the score keeper, the target camera, the intro (switched on when play starts) with its camera sweep,
/// the fade from black, the countdown's limits and time's-up line, and the HUD texts these write. Objects that a
/// component field names carry that field's name. The level content comes from the engine's
/// <see cref="ILevelContentSource"/>, or from the placeholders when none is registered.
/// </summary>
public static class LevelSceneParts
{
    public const float IntroLength = 3f;
    /// <summary>The level's starting view point: the player stands under it; the target and intro cameras are placed from it.</summary>
    public static readonly Vector3 ViewPoint = new(0f, 1.6f, -8f);

    private static readonly Vector2 BottomLeft = Vector2.Zero;

    public static void Build(EngineContext engine, SceneObject hud, TimeController countdown)
    {
        LevelReport.Register(engine);

        var content = (engine.GetService<ILevelContentSource>() ?? LevelPlaceholders.Instance).Build(engine);

        var setupObject = new SceneObject("Levels_Handler_Krt");
        var setup = setupObject.AddComponent<Levels_Handler_Krt>();
        setup.Environments = content.Environments;
        setup.ActiveLevels = content.ActiveLevels;
        setup.skybox = content.Skies;
        setup.clip = "objective";

        var handlerObject = new SceneObject("Objective_Handler_Krt");
        var handler = handlerObject.AddComponent<Objective_Handler_Krt>();
        handler.AllObjectives = content.Objectives;
        setup.Objectives = content.Objectives;

        new SceneObject("GameManager").AddComponent<GameManager>();
        BuildCameras(handler, hud);
        BuildObjectiveHud(hud, setup, handler, countdown);
        BuildIntro(hud, setup);
        BuildFade();

        countdown.timeToCompleteLevels = content.TimeLimits;
        // Until Play starts the countdown, the clock shows the level's full limit.
        int element = ((GlobalScripts.CurrLevelIndex % 25) + 25) % 25;
        int limit = element < content.TimeLimits.Length ? content.TimeLimits[element] : 0;
        countdown.timeToCompleteLevel = limit;
        if (countdown.timecounterText is { } clock) clock.Value = TimeController.ClockText(limit / 60, limit % 60);
    }

    private static void BuildCameras(Objective_Handler_Krt handler, SceneObject hud)
    {
        // The handler's MainCam is the player's camera, wired by the player's builder. The slow-motion camera
        // that follows the last bullet: the objective handler switches it on and hands it the view; it takes off
        // from the player's view and trails the bullet model to the last target.
        var anim = new SceneObject("AnimCam");
        anim.Transform.Position = ViewPoint + new Vector3(0f, 0.3f, -0.6f);
        var camera = anim.AddComponent<Camera>();
        camera.Depth = 1f;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.02f;
        var flight = anim.AddComponent<Bullet_Anim>();
        flight.bullet = BuildBullet(anim).Transform;
        flight.hideWhileFlying = [hud];
        anim.SetActive(false);
        handler.AnimCam = anim;
    }

    /// <summary>Brass, for the bullet model.</summary>
    public static readonly Color BulletBrass = new(0.80f, 0.60f, 0.26f);

    /// <summary>
    /// The bullet model under the target camera: an elongated brass round pointing along its forward axis, a small
    /// trigger sphere (on the layer casts skip, so shots never stop on it), a faint streak behind it, and the
    /// <see cref="LastBulletHitt"/> that ends the flight at the last target.
    /// </summary>
    private static SceneObject BuildBullet(SceneObject anim)
    {
        var bullet = new SceneObject("Bullet") { Layer = GameLayers.IgnoreRaycast };
        bullet.Transform.SetParent(anim.Transform, worldPositionStays: false);
        bullet.Transform.LocalPosition = new Vector3(0.05f, -0.06f, 0.45f);
        var body = bullet.AddComponent<Engine.Physics.RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = bullet.AddComponent<Engine.Physics.SphereCollider>();
        sphere.Radius = 0.008f;
        sphere.IsTrigger = true;

        // The round turned about Y stands on its base; lying down it points its nose along forward (+Z).
        var model = new SceneObject("Model") { Layer = GameLayers.IgnoreRaycast };
        model.Transform.SetParent(bullet.Transform, worldPositionStays: false);
        model.Transform.LocalRotation = Engine.Maths.Quat.Euler(90f, 0f, 0f);
        model.Transform.LocalPosition = new Vector3(0f, 0f, -BulletLength * 0.5f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = BulletMesh();
        renderer.SharedMaterial = new Material("Lit", "bullet brass") { Color = BulletBrass };
        renderer.Shadows = ShadowMode.Off;

        var streak = bullet.AddComponent<LineRenderer>();
        streak.StartWidth = 0.006f;
        streak.EndWidth = 0.0005f;
        streak.StartColor = new Color(1f, 0.92f, 0.75f, 0.35f);
        streak.EndColor = new Color(1f, 0.92f, 0.75f, 0f);
        streak.SharedMaterial = new Material("Particles/Additive", "bullet streak");
        streak.Shadows = ShadowMode.Off;

        var hit = bullet.AddComponent<LastBulletHitt>();
        hit.bulletcam = anim;
        hit.streak = streak;
        hit.streakLength = 0.12f;
        return bullet;
    }

    /// <summary>Length of the bullet model (m); a little larger than life, so the eye finds it in flight.</summary>
    public const float BulletLength = 0.034f;

    private static Mesh BulletMesh()
    {
        const float r = 0.0062f, l = BulletLength;
        Vector2[] profile =
        [
            new(0f, 0f), new(r * 0.9f, 0f), new(r, l * 0.04f), new(r, l * 0.55f), new(r * 0.93f, l * 0.68f),
            new(r * 0.76f, l * 0.8f), new(r * 0.5f, l * 0.9f), new(r * 0.2f, l * 0.97f), new(0f, l),
        ];
        return MeshFactory.Lathe(profile, 16, "Bullet");
    }

    private static void BuildObjectiveHud(SceneObject hud, Levels_Handler_Krt setup, Objective_Handler_Krt handler, TimeController countdown)
    {
        var dark = new Color(0.10f, 0.12f, 0.16f, 0.8f);
        var panel = UiKit.Panel("ObjectivePanel", hud, UiKit.TopLeft, new Vector2(300, 104), new Vector2(24, -84), dark, radius: 16f);
        panel.RaycastTarget = false;
        setup.textStatment = UiKit.Label("textStatment", panel.SceneObject, "", 32, UiKit.TopLeft, new Vector2(276, 48),
            new Vector2(16, -6), UiKit.TitleColor, TextPlacement.MiddleLeft);
        UiKit.Label("TargetsCaption", panel.SceneObject, "TARGETS LEFT", 22, BottomLeft, new Vector2(170, 44), new Vector2(16, 6),
            alignment: TextPlacement.MiddleLeft);
        setup.texttarget = UiKit.Label("texttarget", panel.SceneObject, Levels_Handler_Krt.NotCountedText, 34, BottomLeft, new Vector2(90, 44), new Vector2(190, 6),
            Color.White, TextPlacement.MiddleLeft);

        var timeUp = UiKit.Panel("TimeUpBar", hud, UiKit.TopCentre, new Vector2(400, 56), new Vector2(0, -150),
            new Color(0.55f, 0.12f, 0.10f, 0.9f), radius: 14f);
        timeUp.RaycastTarget = false;
        countdown.TimeUptext = UiKit.Label("TimeUptext", timeUp.SceneObject, "", 28, UiKit.Centre, new Vector2(390, 56), Vector2.Zero, Color.White);
        timeUp.SceneObject.SetActive(false);

        var highlight = UiKit.Panel("HighlightBar", hud, UiKit.BottomCentre, new Vector2(760, 56), new Vector2(0, 96),
            new Color(0.12f, 0.30f, 0.55f, 0.9f), radius: 14f);
        highlight.RaycastTarget = false;
        handler.lastcheckpointtext = UiKit.Label("lastcheckpointtext", highlight.SceneObject, "", 28, UiKit.Centre,
            new Vector2(740, 56), Vector2.Zero, Color.White);
        highlight.SceneObject.SetActive(false);

        // The objective banner fades from clear to full and back while the next objective is set up.
        var banner = UiKit.Panel("toFade", hud, UiKit.Centre, new Vector2(560, 100), new Vector2(0, -80),
            new Color(0.16f, 0.62f, 0.30f, 0f), radius: 22f);
        banner.RaycastTarget = false;
        var caption = UiKit.Label("Caption", banner.SceneObject, "<b>NEW OBJECTIVE</b>", 48, UiKit.Centre, new Vector2(540, 100),
            Vector2.Zero, Color.White.WithAlpha(0f));
        var follower = banner.SceneObject.AddComponent<AlphaFollower>();
        follower.image = banner;
        follower.text = caption;
        banner.SceneObject.SetActive(false);
        handler.toFade = banner;
    }

    /// <summary>The intro: the start of play switches it on; it sweeps the intro camera over the level, shows the mission
    /// banner, and when it ends the objectives start.</summary>
    private static void BuildIntro(SceneObject hud, Levels_Handler_Krt setup)
    {
        // The intro hands it the view while it runs.
        var cam = new SceneObject("IntroCam");
        cam.AddComponent<Camera>().Depth = 2f;
        var sweep = cam.AddComponent<IntroCameraSweep>();
        sweep.from = new Vector3(-9f, 6f, -14f);
        sweep.to = ViewPoint + new Vector3(0f, 0.6f, -1f);
        sweep.lookAt = new Vector3(0f, 1f, 6f);
        sweep.duration = IntroLength;
        cam.SetActive(false);

        var banner = UiKit.Panel("IntroBanner", hud, UiKit.Centre, new Vector2(620, 110), new Vector2(0, 45),
            new Color(0.10f, 0.12f, 0.16f, 0.88f), radius: 24f);
        banner.RaycastTarget = false;
        UiKit.Label("Heading", banner.SceneObject, "<b>MISSION</b>", 28, UiKit.TopCentre, new Vector2(600, 38), new Vector2(0, -6), UiKit.TextColor);
        var sentence = UiKit.Label("Sentence", banner.SceneObject, "", 48, UiKit.BottomCentre, new Vector2(600, 62), new Vector2(0, 8), UiKit.TitleColor);
        var mirror = banner.SceneObject.AddComponent<TextMirror>();
        mirror.source = setup.textStatment;
        mirror.target = sentence;
        banner.SceneObject.SetActive(false);

        var introObject = new SceneObject("LevelIntro_Krt");
        var intro = introObject.AddComponent<LevelIntro_Krt>();
        intro.Cam = cam;
        intro.ToEnable = [cam, banner.SceneObject];
        intro.delay = IntroLength;
        introObject.SetActive(false);
        new SceneObject("IntroOnPlay").AddComponent<IntroOnPlay>().intro = introObject;
    }

    /// <summary>The full-screen cover for fades, under every canvas of the HUD and dialogs.</summary>
    private static void BuildFade()
    {
        var canvas = UiKit.Canvas("FadeCanvas", sortOrder: 1);
        var image = UiKit.FullScreen("LevelLoadFadeobj", canvas, Color.Black, blocksPointer: false);
        image.SceneObject.SetActive(false);
        var fadeObject = new SceneObject("LevelLoadFade_Krt");
        var fade = fadeObject.AddComponent<LevelLoadFade_Krt>();
        fade.LevelLoadFadeobj = image.SceneObject;
        fade.fadeImage = image;
        fadeObject.AddComponent<FadeFromBlackAtStart>().fade = fade;
    }
}
