/*
 * Drives the sniper touch controls, the rolling camera and the shooting range through engine
 * frames on a headless host. A world class installs input, registers a scene and opens it for two
 * frames, so its components are running before a test acts. The test then feeds in touches, axes,
 * buttons or keys, steps the host so that a frame consumes them, and reads the outcome from public
 * fields of the components. A counting rifle separates what the controller asks for from what the
 * real rifle allows; the range tests load the scene the game itself builds. The round count is a
 * static field on the controller, so it is shared between worlds and outlives them.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Content.Sniper;
using Corvath.Game.Player.Sniper;
using Corvath.Game.Player.Touch;
using Corvath.Testing;
using Corvath.Engine.Scenes;

namespace Corvath.Game.Tests.Touch;

/// <summary>A rifle that counts what the controller asks of it.</summary>
public sealed class CountingRifle : Logic, ISniperRifle
{
    /// <summary>
    /// Plain tallies with no bolt time, round check or refusal, so each call from the controller
    /// shows up, and shooting leaves bulletCount as it was.
    /// </summary>
    public int shots, zooms;
    public readonly List<int> adjusts = new();

    public void Shoot() => shots++;
    public void Zoom() => zooms++;
    public void ZoomAdjust(int step) => adjusts.Add(step);
}

/// <summary>
/// The sniper rig's controller on a 1920 × 1080 screen with the range's touch areas, a counting rifle (or the real
/// one), the zoom slider, the bullet read-out and the no-bullets notice.
/// </summary>
internal sealed class SniperWorld : HeadlessWorld
{
    public const string SceneName = "SniperTest";
    /// <summary>
    /// Build fills these fields while the constructor opens the scene. Counting and Rifle are
    /// alternatives: one of them stays null for the life of the world.
    /// </summary>
    public FPSInputControllerMobile Controls = null!;
    public CountingRifle? Counting;
    public SniperRifle? Rifle;
    public Slider Slider = null!;
    public SceneObject Notice = null!;
    public Text Rounds = null!;

    /// <summary>
    /// The screen size has to be set before the scene opens, because anchored touch areas are
    /// placed from it. Two frames run before the constructor returns, so tests start on a settled
    /// rig.
    /// </summary>
    public SniperWorld(bool realRifle = false, int bullets = 10)
    {
        InputSystem.Install(Engine);
        Input.SetScreenSize(1920, 1080);
        Engine.Scenes.Add(SceneName, _ => Build(realRifle));
        Engine.Scenes.Add("Elsewhere", _ => new SceneObject("Nothing"));
        // This static value survives from one world to the next, so it is written for every new
        // world, ahead of the first frame.
        FPSInputControllerMobile.bulletCount = bullets;
        Open(SceneName, frames: 2);
    }

    public InputSystem Input => Engine.GetService<InputSystem>()!;

    private void Build(bool realRifle)
    {
        var rig = new SceneObject("Rig");
        if (realRifle)
        {
            // The real rifle changes a camera's field of view, so the rig gets one as a child
            // before the rifle is added; the counting rifle needs none.
            var cam = new SceneObject("Cam");
            cam.Transform.SetParent(rig.Transform, worldPositionStays: false);
            cam.AddComponent<Camera>();
            Rifle = rig.AddComponent<SniperRifle>();
        }
        else Counting = rig.AddComponent<CountingRifle>();
        Controls = rig.AddComponent<FPSInputControllerMobile>();
        // Matches the slider's starting value of 1, so a first move to 4 is counted as three steps
        // up from 1.
        Controls.lastvalue = 1;
        // Each rectangle holds an offset from its anchor, then a size; negative offsets move in
        // from the right or bottom edge. This one covers x 24–274 and y 806–1056 (1080 - 250 - 24
        // = 806), which keeps it clear of the bullet button starting at x 300.
        Controls.touchMove = new TouchScreenVal1(new Rect(24, -24, 250, 250), TouchPosition.BottomLeft);
        Controls.touchAim = new TouchScreenVal1(new Rect(-20, -75, 520, 240), TouchPosition.MiddleRight);
        Controls.touchShoot = new TouchScreenVal1(new Rect(-20, -20, 200, 200), TouchPosition.BottomRight);
        Controls.touchZoom = new TouchScreenVal1(new Rect(-240, -20, 120, 120), TouchPosition.BottomRight);
        Controls.touchJump = new TouchScreenVal1(new Rect(-240, -200, 110, 110), TouchPosition.BottomRight);
        var sliderObject = new SceneObject("ZoomSlider");
        Slider = sliderObject.AddComponent<Slider>();
        Slider.MinValue = 1f;
        Slider.MaxValue = 5f;
        Slider.Value = 1f;
        var controls = Controls;
        // Subscribed after the starting value is assigned, so setting up the slider does not
        // itself reach changeZoom and record a zoom step.
        Slider.ValueChanged += _ => controls.changeZoom();
        Controls.slider = Slider;
        Notice = new SceneObject("NoBullet");
        Notice.SetActive(false);
        Controls.NoBullet = Notice;
        Rounds = new SceneObject("showBullet").AddComponent<Text>();
        Controls.showBullet = Rounds;
        var bullet = new SceneObject("bulletButton");
        var fire = bullet.AddComponent<SniperFireButton>();
        fire.area = new TouchScreenVal1(new Rect(300, -40, 130, 130), TouchPosition.BottomLeft);
        // The component starts switched off; ActiveButton on the controller is what the bullet
        // button test uses to bring it to life.
        fire.Enabled = false;
        Controls.bulletButton = bullet;
    }

    /// <summary>A finger in GUI pixels (top-left origin) for the next frame.</summary>
    public void Touch(int id, string phase, float guiX, float guiY) => Input.Touch(id, phase, guiX, 1080 - guiY);

    /// <summary>
    /// With the counting rifle absent, the left side is null and the real rifle's tally is used; a
    /// count of zero is not null, so it is returned as it is.
    /// </summary>
    public int Shots => Counting?.shots ?? Rifle!.shotsFired;
}

public sealed class SniperRigTests
{
    // The shoot area covers x 1700–1900, y 860–1060; the zoom area x 1560–1680, y 940–1060.
    private static readonly Vector2 Shoot = new(1800, 960), ZoomArea = new(1620, 1000);

    /// <summary>
    /// One began frame and five stationary frames give six shots. The slide then goes 10 px a frame
    /// to x 1750, still inside the area, so it is the moved phase and not the position that stops
    /// the shooting.
    /// </summary>
    [Fact]
    public void A_finger_held_still_on_the_shoot_area_shoots_every_frame_and_a_sliding_one_does_not()
    {
        var w = new SniperWorld();
        w.Touch(1, "began", Shoot.X, Shoot.Y);
        w.Step();
        for (int i = 0; i < 5; i++)
        {
            w.Touch(1, "stationary", Shoot.X, Shoot.Y);
            w.Step();
        }
        Assert.Equal(6, w.Shots);
        for (int i = 1; i <= 5; i++)
        {
            w.Touch(1, "moved", Shoot.X - 10 * i, Shoot.Y);
            w.Step();
        }
        w.Touch(1, "ended", Shoot.X - 50, Shoot.Y);
        w.Step(3);
        Assert.Equal(6, w.Shots);
    }

    /// <summary>
    /// Zoom answers the lift, not the press: three frames with the finger down give no zoom. The
    /// five idle frames after the lift show that one lift is not counted again.
    /// </summary>
    [Fact]
    public void A_finger_lifting_on_the_zoom_area_zooms_once_and_shows_the_slider_and_the_next_lift_hides_it()
    {
        var w = new SniperWorld();
        Assert.False(w.Slider.SceneObject.ActiveSelf);
        w.Touch(1, "began", ZoomArea.X, ZoomArea.Y);
        w.Step(3);
        Assert.Equal(0, w.Counting!.zooms);
        w.Touch(1, "ended", ZoomArea.X, ZoomArea.Y);
        w.Step();
        Assert.Equal(1, w.Counting.zooms);
        Assert.True(w.Controls.zoom);
        Assert.True(w.Slider.SceneObject.ActiveSelf);
        w.Step(5);
        Assert.Equal(1, w.Counting.zooms);

        w.Touch(2, "began", ZoomArea.X, ZoomArea.Y);
        w.Step();
        w.Touch(2, "ended", ZoomArea.X, ZoomArea.Y);
        w.Step();
        Assert.Equal(2, w.Counting.zooms);
        Assert.False(w.Slider.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The notice is checked on both sides of its two seconds: still up after 1.8 s, gone after a
    /// further 0.3 s, 2.1 s in all plus the frames stepped earlier.
    /// </summary>
    [Fact]
    public void Fire1_with_no_bullets_logs_shows_the_notice_for_two_seconds_and_does_not_shoot()
    {
        var w = new SniperWorld(bullets: 0);
        VirtualInput.SetButton("Fire1", true);
        w.Step();
        VirtualInput.SetButton("Fire1", false);
        w.Step();
        Assert.Equal(0, w.Shots);
        Assert.Single(w.Engine.Log.Lines, l => l.Text == FPSInputControllerMobile.NoBulletLine);
        Assert.True(w.Notice.ActiveSelf);
        Assert.False(w.Rounds.SceneObject.ActiveSelf);
        w.RunFor(1.8f);
        Assert.True(w.Notice.ActiveSelf);
        w.RunFor(0.3f);
        Assert.False(w.Notice.ActiveSelf);
    }

    /// <summary>
    /// Fire1 is held for four frames yet gives one shot, so the button acts on its press, unlike
    /// the shoot area, which fires on every frame a finger rests there.
    /// </summary>
    [Fact]
    public void Fire1_with_bullets_shoots_once_and_shows_the_count()
    {
        var w = new SniperWorld(bullets: 3);
        VirtualInput.SetButton("Fire1", true);
        w.Step(4);
        VirtualInput.SetButton("Fire1", false);
        w.Step();
        Assert.Equal(1, w.Shots);
        Assert.False(w.Notice.ActiveSelf);
        Assert.Equal("3", w.Rounds.Value);   // the counting rifle spends none
    }

    /// <summary>
    /// Each row lists slider values set in turn from 1, then the expected +1 and -1 calls. The 1.7
    /// row is the one that tells dropping the fraction from rounding: rounding would give 2 and one
    /// step, while 3.9 then 4.2 ends in the same three steps either way.
    /// </summary>
    public static TheoryData<float[], int[]> SliderMoves() => new()
    {
        { [4f], [1, 1, 1] },
        { [4f, 2f], [1, 1, 1, -1, -1] },
        { [1.7f], [] },                  // still 1 as a whole number
        { [5f, 1f], [1, 1, 1, 1, -1, -1, -1, -1] },
        { [3.9f, 4.2f], [1, 1, 1] },     // 3 (two steps), then 4
    };

    [Theory]
    [MemberData(nameof(SliderMoves))]
    public void The_zoom_slider_steps_the_scope_once_per_whole_number_it_passes(float[] values, int[] expected)
    {
        var w = new SniperWorld();
        // No frame is stepped here: the calls are made inside the Value setter, through
        // ValueChanged.
        foreach (float v in values) w.Slider.Value = v;
        Assert.Equal(expected, w.Counting!.adjusts);
    }

    [Fact]
    public void The_bullet_button_fires_only_once_switched_on()
    {
        var w = new SniperWorld(bullets: 5);
        var button = w.Controls.bulletButton!.GetComponent<SniperFireButton>()!;
        // The button's component is still disabled, so the test places the area itself to learn
        // its centre: x 300 + 65 = 365, y 1080 - 130 - 40 + 65 = 975.
        button.area.Initial(1920, 1080);
        var at = button.area.AreaTouch.Center;
        w.Touch(1, "began", at.X, at.Y);
        w.Step(2);
        w.Touch(1, "ended", at.X, at.Y);
        w.Step(2);
        Assert.Equal(0, w.Shots);
        w.Controls.ActiveButton();
        w.Touch(2, "began", at.X, at.Y);
        w.Step(2);
        w.Touch(2, "ended", at.X, at.Y);
        w.Step(2);
        Assert.Equal(1, w.Shots);
    }

    /// <summary>
    /// The finger presses for 61 frames, far more often than there are rounds. The shots stop at
    /// the number of rounds, and the refusals prove that presses went on reaching the rifle, even
    /// in the row that starts with none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void The_shoot_area_spends_the_shared_rounds_and_never_shoots_without_one(int bullets, int expectedShots)
    {
        var w = new SniperWorld(realRifle: true, bullets: bullets);
        // A short bolt time lets three rounds be fired within the frames the test runs.
        w.Rifle!.boltTime = 0.1f;
        w.Touch(1, "began", Shoot.X, Shoot.Y);
        w.Step();
        for (int i = 0; i < 60; i++)
        {
            w.Touch(1, "stationary", Shoot.X, Shoot.Y);
            w.Step();
        }
        Assert.Equal(expectedShots, w.Rifle.shotsFired);
        Assert.Equal(0, FPSInputControllerMobile.bulletCount);
        Assert.True(w.Rifle.shotsRefused > 0);
    }

    /// <summary>
    /// Ten steps each way are meant to overrun both ends, so maxZoomStep must not exceed ten for
    /// this to hold. The exact match on return means stepping down stops at the first scoped view,
    /// without drift, and a second Zoom restores the hip view.
    /// </summary>
    [Fact]
    public void The_scope_steps_its_field_of_view_within_its_range()
    {
        var w = new SniperWorld(realRifle: true);
        var view = w.Rifle!.view!;
        Assert.Equal(w.Rifle.hipFieldOfView, view.FieldOfView);
        w.Rifle.Zoom();
        float scoped = view.FieldOfView;
        Assert.True(scoped < w.Rifle.hipFieldOfView);
        for (int i = 0; i < 10; i++) w.Rifle.ZoomAdjust(1);
        Assert.Equal(w.Rifle.maxZoomStep, w.Rifle.zoomStep);
        Assert.True(view.FieldOfView < scoped);
        for (int i = 0; i < 10; i++) w.Rifle.ZoomAdjust(-1);
        Assert.Equal(scoped, view.FieldOfView);
        w.Rifle.Zoom();
        Assert.Equal(w.Rifle.hipFieldOfView, view.FieldOfView);
    }

    /// <summary>
    /// Loading a scene without the controller puts the target back to -1, so the rig's frame rate
    /// does not leak into other scenes.
    /// </summary>
    [Fact]
    public void The_rig_asks_for_sixty_frames_a_second_in_its_own_scene_only()
    {
        var w = new SniperWorld();
        Assert.Equal(FPSInputControllerMobile.FrameRate, ScreenState.Of(w.Engine).TargetFrameRate);
        w.Engine.Scenes.Load("Elsewhere");
        w.Step(2);
        Assert.Equal(-1, ScreenState.Of(w.Engine).TargetFrameRate);
    }
}

public sealed class CamLookTests
{
    private sealed class RollWorld : HeadlessWorld
    {
        public CamLook Look = null!;

        public RollWorld()
        {
            InputSystem.Install(Engine);
            Engine.Scenes.Add("Roll", _ =>
            {
                var cam = new SceneObject("Cam");
                // A tilted start, so that finding the camera level later proves CamLook reset it.
                cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0.3f);
                Look = cam.AddComponent<CamLook>();
            });
            Open("Roll", frames: 2);
        }
    }

    /// <summary>
    /// Every frame adds axis × 5 × 10 degrees and the sum is held within ±45: twenty frames at 0.1
    /// would make 100 and stop at 45. The extra frame at axis zero shows that the roll stays put
    /// when the wheel rests.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 5f)]        // one wheel notch: 0.1 × 5 × 10
    [InlineData(0.1f, 20, 45f)]
    [InlineData(-0.1f, 20, -45f)]
    [InlineData(100f, 1, 45f)]
    [InlineData(-100f, 3, -45f)]
    public void The_roll_follows_the_scroll_axis_and_never_passes_45_degrees(float axis, int frames, float expected)
    {
        var w = new RollWorld();
        VirtualInput.SetAxis(CamLook.ScrollAxis, axis);
        w.Step(frames);
        VirtualInput.SetAxis(CamLook.ScrollAxis, 0f);
        w.Step();
        Assert.Equal(expected, w.Look.rotationZ, 3);
        float roll = w.Look.Transform.LocalEulerAngles.Z;
        // The transform turns opposite to rotationZ and reports angles from 0 to 360, so a roll of
        // 5 reads as 355 and one of -45 reads as 45.
        Assert.Equal(Engine.Maths.Mathx.Repeat(-expected, 360f), roll, 2);
    }

    /// <summary>
    /// Pitch and yaw are set from outside after the level start, so CamLook must write back the
    /// current X and Y with its own roll instead of zeros.
    /// </summary>
    [Fact]
    public void The_camera_starts_level_and_keeps_its_pitch_and_yaw_as_it_rolls()
    {
        var w = new RollWorld();
        Assert.Equal(Vector3.Zero, w.Look.Transform.LocalEulerAngles);
        w.Look.Transform.LocalEulerAngles = new Vector3(10f, 30f, 0f);
        VirtualInput.SetAxis(CamLook.ScrollAxis, 0.1f);
        w.Step();
        var e = w.Look.Transform.LocalEulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(30f, e.Y, 2);
        Assert.Equal(355f, e.Z, 2);
    }
}

/// <summary>The range as the game builds it: reached from the special operations screen, its rifle knocking plates over.</summary>
public sealed class SniperRangeTests
{
    /// <summary>
    /// Uses the game's own setup instead of a hand-built rig. Exceptions are rethrown, so an error
    /// inside a component fails the test.
    /// </summary>
    private static HeadlessHost Game(string scene)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        GameSetup.Configure(host.Engine);
        InputSystem.Install(host.Engine);
        host.Engine.Scenes.Load(scene);
        host.Step(3);
        return host;
    }

    [Fact]
    public void The_special_operations_screen_opens_the_range()
    {
        var host = Game(Content.Menus.MenuScenes.MissionSelection);
        // The script names the frame on which to click, so it is aimed one past the current count;
        // the runner is then called once, just before that frame is stepped.
        var runner = new ScriptRunner(host.Engine, Script.Parse("f" + (host.Engine.Time.FrameCount + 1) + " click SniperRangeButton", "menu"));
        runner.BeforeFrame(host.FrameDelta);
        host.Step(3);
        Assert.Equal(SniperRangeBuilder.SceneName, host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(10, FPSInputControllerMobile.bulletCount);
    }

    [Fact]
    public void A_round_at_the_nearest_plate_knocks_it_over_and_spends_a_round()
    {
        var host = Game(SniperRangeBuilder.SceneName);
        var scene = host.Engine.Scenes.ActiveScene;
        var rifle = scene.FindComponent<SniperRifle>()!;
        var walker = scene.FindComponent<SniperWalker>()!;
        var plate = scene.Find("Plate 50")!.GetComponent<RangePlate>()!;
        var face = scene.Find("Plate Face 50")!.GetComponent<Engine.Physics.BoxCollider>()!;
        var eye = rifle.view!.Transform.Position;
        var to = face.Bounds.Center - eye;
        // Yaw 0 looks along +Z and grows towards +X. Pitch is negated because positive pitch looks
        // down: a plate 50 ahead and 1 below the eye needs yaw 0 and pitch of about 1.15°.
        walker.yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        walker.pitch = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * 180f / MathF.PI;
        // The walker needs frames to turn the camera to the new angles; shooting before them would
        // use the old direction.
        host.Step(2);
        rifle.Shoot();
        Assert.Equal(9, FPSInputControllerMobile.bulletCount);
        Assert.True(plate.down, $"the round hit {rifle.lastHit?.Name ?? "nothing"}");
        Assert.Equal(1, scene.FindComponent<SniperRange>()!.plateHits);
        // It stands up again.
        host.RunFor(plate.resetTime + 0.5f);
        Assert.False(plate.down);
    }
}

public sealed class SniperRollStripTests
{
    private sealed class StripWorld : HeadlessWorld
    {
        public CamLook Look = null!;
        public SniperRollStrip Strip = null!;

        public StripWorld()
        {
            InputSystem.Install(Engine).SetScreenSize(1280, 720);
            Engine.Scenes.Add("Strip", _ =>
            {
                var cam = new SceneObject("Cam");
                Look = cam.AddComponent<CamLook>();
                Strip = cam.AddComponent<SniperRollStrip>();
                Strip.area = new TouchScreenVal1(new Rect(24, -40, 70, 240), TouchPosition.MiddleLeft);
            });
            Open("Strip", frames: 2);
        }

        public InputSystem Input => Engine.GetService<InputSystem>()!;
    }

    /// <summary>
    /// Twelve pixels make one 5° step, so 36 px down gives three steps, -15°. In the last row 45°
    /// is due after 108 px, before the finger leaves the strip.
    /// </summary>
    [Theory]
    [InlineData(24f, 10f)]    // 24 px up: two wheel steps of 5°
    [InlineData(-36f, -15f)]
    [InlineData(200f, 45f)]   // never past the limit (the finger leaves the strip at its top, 120 px up)
    public void A_drag_on_the_tilt_strip_rolls_the_camera(float upPixels, float roll)
    {
        var w = new StripWorld();
        // The strip spans x 24–94, GUI y 200–440: from the bottom-left, y 280–520.
        w.Input.Touch(1, "began", 60, 400);
        w.Step();
        float y = 400f;
        // Moves are whole 6 px hops, so 200 px becomes 33 hops, or 198 px. Positions here are
        // already measured from the bottom-left, so adding to y moves up.
        for (int i = 0; i < (int)MathF.Abs(upPixels / 6f); i++)
        {
            y += MathF.Sign(upPixels) * 6f;
            w.Input.Touch(1, "moved", 60, y);
            w.Step();
        }
        w.Input.Touch(1, "ended", 60, y);
        w.Step(3);
        Assert.Equal(roll, w.Look.rotationZ, 1);
    }
}

public sealed class SniperRangeCardTests
{
    /// <summary>
    /// The same click is sent twice, before and after Begin, so the start card is the only
    /// difference between no shot and one shot. Cursor locking follows the card as well: free while
    /// it is up, locked during play, free again after Escape.
    /// </summary>
    [Fact]
    public void The_rig_rests_while_the_start_card_is_up_and_the_pause_control_brings_the_card_back()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        GameSetup.Configure(host.Engine);
        var input = InputSystem.Install(host.Engine);
        host.Engine.Scenes.Load(SniperRangeBuilder.SceneName);
        host.Step(3);
        var scene = host.Engine.Scenes.ActiveScene;
        var rifle = scene.FindComponent<SniperRifle>()!;
        var range = scene.FindComponent<SniperRange>()!;
        input.SetMouseButton(0, true);
        host.Step(2);
        // The button is released and stepped through, so the later press is seen as a new one and
        // not as a hold carried over from the card.
        input.SetMouseButton(0, false);
        host.Step(2);
        Assert.Equal(0, rifle.shotsFired);
        Assert.False(input.CursorLocked);

        range.Begin();
        host.Step(2);
        Assert.True(input.CursorLocked, "the mouse looks with the cursor locked when the touch controls are off");
        input.SetMouseButton(0, true);
        host.Step(2);
        input.SetMouseButton(0, false);
        host.Step(2);
        Assert.Equal(1, rifle.shotsFired);

        input.SetKey("Escape", true);
        host.Step(2);
        input.SetKey("Escape", false);
        host.Step(2);
        Assert.True(range.startCard!.ActiveSelf);
        Assert.False(input.CursorLocked);
    }
}
