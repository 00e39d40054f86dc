/*
 * Drives headless worlds with script lines and checks where the view points, what the player's
 * input reads and what the report holds. Runner turns relative frame numbers into engine frame
 * numbers, StepWith lets due commands act before a frame is stepped, and RunScript repeats that
 * for a fixed number of frames. DegreesOff measures how far the view is from a point. Report
 * collects the sections from the engine's contributors, and has to be called again to see later
 * counts.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Levels;
using Corvath.Game.Player;
using Corvath.Game.Tests.Objectives;
using Corvath.Game.Tests.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>
/// What scripted runs use to shoot: the <c>aim</c> command, the gamepad driven from a script, and the report's
/// "shots" section and kill count.
/// </summary>
public sealed class AimAndReportTests
{
    /// <summary>
    /// Runs script lines for <paramref name="frames"/> frames; each line is "K command", fired before the K-th of
    /// those frames (0 the first).
    /// </summary>
    private static void RunScript(HeadlessHost host, int frames, params string[] lines)
    {
        var runner = Runner(host, lines);
        for (int i = 0; i < frames; i++) StepWith(host, runner);
    }

    /// <summary>
    /// Builds a runner without stepping it, for tests that must look at the state between frames.
    /// Each line needs a space after its number: without one IndexOf gives -1 and the slice throws.
    /// </summary>
    private static ScriptRunner Runner(HeadlessHost host, params string[] lines)
    {
        // The next frame to be stepped is the one after FrameCount, so relative frame 0 lands on
        // it. The runner must therefore be stepped from here on; frames run in between would make
        // its first commands late.
        int first = host.Engine.Time.FrameCount + 1;
        var text = new List<string>();
        foreach (var line in lines)
        {
            int space = line.IndexOf(' ');
            // With FrameCount at 120, "1 aim 3 2 5" becomes "f122 aim 3 2 5": 121 is frame 0 and
            // the slice from the space keeps the separator.
            text.Add($"f{first + int.Parse(line[..space])}{line[space..]}");
        }
        return new ScriptRunner(host.Engine, Script.Parse(string.Join('\n', text), "run"));
    }

    private static void StepWith(HeadlessHost host, ScriptRunner runner)
    {
        // Commands have to run before the step, so that the frame being stepped already sees their
        // input or turned view.
        runner.BeforeFrame(host.FrameDelta);
        host.Step();
    }

    /// <summary>
    /// Compares the eye's forward direction with the line from the eye to the point. The eye is
    /// read anew on each call, so the result holds for the view as it is now.
    /// </summary>
    private static float DegreesOff(SmoothMouseLook look, Vector3 point)
    {
        var eye = AimCommand.EyeOf(look);
        return Vec.Angle(eye.Forward, point - eye.Position);
    }

    private static TrainingWorld Training()
    {
        var w = new TrainingWorld();
        WeaponReport.Register(w.Engine);
        return w;
    }

    // ---- aim ----

    [Theory]
    [InlineData(3f, 2.5f, 12f)]     // ahead, up and to the right
    [InlineData(0f, 1.6f, -20f)]    // straight behind
    [InlineData(-9f, -0.5f, 1f)]    // to the left, below the eye
    [InlineData(40f, 8f, 60f)]      // far off
    public void Aim_at_a_point_turns_the_camera_onto_it_in_that_frame_and_the_view_stays_there(float x, float y, float z)
    {
        var w = Training();
        var point = new Vector3(x, y, z);
        // A fast mouse turn the frame before and a weapon's recoil: the smoothing and the recoil must not pull the
        // view off the point afterwards.
        w.Look.recoilX = 4f;
        w.Look.recoilY = 6f;
        // The mouse moves in the first frame and the aim runs in the second and last, so the first
        // check sees the view exactly at the end of the aim's frame.
        RunScript(w.Host, 2, "0 mouse move 400 -150", $"1 aim {x} {y} {z}");
        Assert.True(DegreesOff(w.Look, point) < 0.3f, $"{DegreesOff(w.Look, point)}° off after the frame of the aim");
        // No command runs in this second, so any turn left over in the smoothing or the recoil
        // would show as drift in the next check.
        w.RunFor(1f);
        Assert.True(DegreesOff(w.Look, point) < 0.3f, $"{DegreesOff(w.Look, point)}° off a second later");
        Assert.Equal(0f, w.Look.recoilX);
    }

    [Fact]
    public void Aim_at_each_bottle_by_name_puts_the_trace_from_the_camera_on_that_bottle()
    {
        var f = new LevelFixture(3).Tracking();
        WeaponReport.Register(f.Engine);
        var look = AimCommand.LookOf(f.Engine.Scenes.ActiveScene)!;
        var bottles = f.Engine.Scenes.ActiveScene.FindAllTagged(GameTags.BreakableGlass);
        Assert.Equal(6, bottles.Length);
        foreach (var bottle in bottles)
        {
            // A single frame is enough, as the aim acts at once. The bottles share one world, so
            // each turn starts from the view left by the previous bottle.
            RunScript(f.Host, 1, $"0 aim {bottle.Name}");
            var eye = AimCommand.EyeOf(look);
            // The trace uses the shots layer mask, so it meets what a bullet would meet. An object
            // standing between the eye and the bottle would be returned instead and fail the next
            // check.
            Assert.True(ScenePhysics.Raycast(eye.Position, eye.Forward, out var hit, 200f, GameLayers.Shots), bottle.Name);
            Assert.Same(bottle, hit.SceneObject);
            // The middle of the bottle, not its foot (where the level puts its pivot).
            Assert.True(hit.Point.Y > bottle.Transform.Position.Y + 0.05f, $"{bottle.Name} hit at its foot");
        }
    }

    [Fact]
    public void After_aim_the_next_shot_hits_the_object_and_the_shots_section_names_it()
    {
        var w = Training();
        // A breakable box behind the player's right shoulder: the view has to turn right round to it.
        var box = new SceneObject("practice box");
        box.Transform.Position = new Vector3(4f, 1.2f, -3f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        var target = box.AddComponent<Game.Targets.BreakableObject_Krt>();
        // Far more than one shot takes away, so the box survives and its remaining points show the
        // damage exactly.
        target.hitPoints = 1000f;
        var weapon = w.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!.CurrentWeaponBehaviorComponent!;
        w.RunFor(2f);   // the weapon is up and ready
        // The view turns in frame 0, the button goes down in frame 1 and is released before frame
        // 3. The remaining frames give the shot time to land.
        RunScript(w.Host, 30, "0 aim \"practice box\"", "1 mouse button left down", "3 mouse button left up");

        // Exact equality rules out both a miss and a second shot, as either would leave a
        // different number of points.
        Assert.Equal(1000f - weapon.damage, target.hitPoints);
        var shots = Assert.IsType<Dictionary<string, object?>>(Report(w.Engine)["shots"]);
        Assert.Equal(1, shots["fired"]);
        Assert.Equal(1, shots["hits"]);
        Assert.Equal(1, Assert.IsAssignableFrom<IDictionary<string, int>>(shots["targets"])["practice box"]);
    }

    [Theory]
    [InlineData("mesh on its foot")]
    [InlineData("renderer off, collider")]
    [InlineData("trigger and solid collider")]
    [InlineData("child renderer")]
    [InlineData("nothing")]
    public void The_centre_of_an_object_comes_from_its_renderers_then_its_colliders_then_its_position(string shape)
    {
        var w = Training();
        var go = new SceneObject("thing");
        go.Transform.Position = new Vector3(2f, 0f, 5f);
        // The scale of 2 doubles every local offset, so a centre that was worked out without the
        // transform would miss the expected point in each case but the last.
        go.Transform.LocalScale = new Vector3(2f);
        // A 1 m tall mesh standing on its pivot, as the level's bottles and fruit do.
        var standing = MeshFactory.Lathe([new Vector2(0f, 0f), new Vector2(0.2f, 0f), new Vector2(0.2f, 1f), new Vector2(0f, 1f)]);
        Vector3 expected;
        switch (shape)
        {
            case "mesh on its foot":
                // The mesh runs from 0 to 1 m, so its middle at 0.5 becomes 1 m after scaling. Had
                // the collider counted alone, the height would be 3 × 2 = 6.
                go.AddComponent<MeshRenderer>().Mesh = standing;
                go.AddComponent<BoxCollider>().Center = new Vector3(0f, 3f, 0f);   // ignored: the renderer decides
                expected = new Vector3(2f, 1f, 5f);
                break;
            case "renderer off, collider":
                var off = go.AddComponent<MeshRenderer>();
                off.Mesh = standing;
                // A disabled renderer must not decide the centre. The collider does, at 0.25 × 2 =
                // 0.5 m; the mesh would have given 1 m.
                off.Enabled = false;
                go.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.25f, 0f);
                expected = new Vector3(2f, 0.5f, 5f);
                break;
            case "trigger and solid collider":
                var trigger = go.AddComponent<SphereCollider>();
                // The trigger's centre would be at 2 × 2 = 4 m height. Only the solid box may
                // count, which puts x at 2 + 0.5 × 2 = 3 and leaves the height at 0.
                trigger.IsTrigger = true;
                trigger.Radius = 3f;
                trigger.Center = new Vector3(0f, 2f, 0f);
                go.AddComponent<BoxCollider>().Center = new Vector3(0.5f, 0f, 0f);
                expected = new Vector3(3f, 0f, 5f);
                break;
            case "child renderer":
                var child = new SceneObject("model");
                // Without keeping its world position the child takes on the parent's scale. Its z
                // is then 5 + 1 × 2 = 7, and its mesh's middle is 1 m up.
                child.Transform.SetParent(go.Transform, worldPositionStays: false);
                child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
                child.AddComponent<MeshRenderer>().Mesh = standing;
                expected = new Vector3(2f, 1f, 7f);
                break;
            default:
                expected = go.Transform.Position;
                break;
        }
        w.Step();
        var centre = AimCommand.CentreOf(go);
        Assert.True(Vector3.Distance(expected, centre) < 1e-3f, $"{shape}: {centre}, expected {expected}");
    }

    [Theory]
    [InlineData("aim nobody", "no active object named 'nobody'")]
    [InlineData("aim 0 500 0.01", "the view cannot turn onto")]      // straight up: past the pitch limit
    public void Aim_fails_through_the_script_when_it_cannot_turn_the_view(string line, string problem)
    {
        var w = Training();
        // Taken before the command, to show that a failed name lookup leaves the yaw untouched.
        // The case past the pitch limit checks only the error, not the yaw.
        float yaw = w.Look.inputX;
        var e = Assert.Throws<ScriptCommandException>(() => RunScript(w.Host, 1, "0 " + line));
        Assert.Contains(problem, e.Message);
        if (line.StartsWith("aim nobody")) Assert.Equal(yaw, w.Look.inputX);
    }

    [Fact]
    public void Aim_without_a_player_in_the_scene_fails_and_a_bad_line_stops_the_script_before_it_runs()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        WeaponReport.Register(host.Engine);
        // The scene does hold an object with the name aimed at, so the failure comes from the
        // missing player view and not from the name.
        host.Engine.Scenes.Add("Empty", _ => new SceneObject("crate"));
        host.Engine.Scenes.Load("Empty");
        host.Step();
        var e = Assert.Throws<ScriptCommandException>(() => RunScript(host, 1, "0 aim crate"));
        Assert.Contains("no player view", e.Message);

        // These lines are only parsed, with no runner or engine involved, so a mistake shows up
        // before any frame. NaN is refused although it is a legal float value.
        foreach (var bad in new[] { "aim", "aim a b", "aim 1 two 3", "aim 1 2 3 4", "aim 1 NaN 3" })
            Assert.Throws<ScriptException>(() => Script.Parse("f1 " + bad, "s"));
    }

    [Theory]
    [InlineData("spread")]
    [InlineData("kick")]
    public void The_spread_and_kick_commands_scale_every_weapon_carried_raised_or_not(string command)
    {
        // Inactive objects are included on purpose: weapons that are not raised are switched off,
        // and a search of active ones would pass without ever checking them.
        var w = Training();
        var all = w.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!.SceneObject
            .GetComponentsDownwards<WeaponBehavior_Krt>(includeInactive: true);
        // Kick is read as the sum of its two parts: 3 up and 1 to the side give 4, and 2 once both
        // are halved.
        Func<WeaponBehavior_Krt, float> read = command == "spread" ? x => x.shotSpread : x => x.kickUp + x.kickSide;
        var before = all.Select(read).ToArray();
        // With nothing but zeros before, every scaling would look right, so at least one weapon
        // needs a value above zero. The next check likewise makes sure that an inactive weapon is
        // among them.
        Assert.Contains(before, v => v > 0f);
        Assert.Contains(all, x => !x.SceneObject.ActiveInHierarchy);
        RunScript(w.Host, 1, $"0 {command} 0.5");
        // Halving a float only lowers its exponent, so exact comparison works here, even for the
        // sum. A factor such as 0.3 would need a tolerance.
        Assert.Equal(before.Select(v => v * 0.5f), all.Select(read));
        RunScript(w.Host, 1, $"0 {command} 0");
        Assert.All(all, x => Assert.Equal(0f, read(x)));
        foreach (var bad in new[] { "", " -1", " NaN", " 1 2", " wide" })
            Assert.Throws<ScriptException>(() => Script.Parse("f1 " + command + bad, "s"));
    }

    // ---- gamepad from a script ----

    [Theory]
    [InlineData("pad RightTrigger 1", nameof(PlayerInputState.fireHold), 1f)]
    [InlineData("pad RightTrigger 0.3", nameof(PlayerInputState.fireHold), 0f)]   // under the press threshold
    [InlineData("pad LeftTrigger 0.9", nameof(PlayerInputState.zoomHold), 1f)]
    [InlineData("pad A down", nameof(PlayerInputState.jumpHold), 1f)]
    [InlineData("pad Pad.B down", nameof(PlayerInputState.crouchHold), 1f)]
    [InlineData("pad LeftBumper down|pad B down", nameof(PlayerInputState.proneHold), 1f)]
    [InlineData("pad LeftBumper down|pad B down", nameof(PlayerInputState.crouchHold), 0f)]   // LB + B is prone, not crouch
    [InlineData("pad LeftY 1", nameof(PlayerInputState.moveY), 1f)]
    [InlineData("pad LeftX -1", nameof(PlayerInputState.moveX), -1f)]
    [InlineData("pad RightX 0.5", "lookInput.X", 0.5f)]
    public void A_script_drives_the_gamepad_the_player_reads(string lines, string field, float expected)
    {
        var w = Training();
        // Lines parted by a bar all get frame 0, so the bumper and B go down together and the
        // player reads them as one combination.
        RunScript(w.Host, 3, lines.Split('|').Select(l => "0 " + l).ToArray());
        var input = w.Body.GetComponent<PlayerInputState>()!;
        // Reflection reads a field of the input by name, and a bool counts as 1 or 0 so that one
        // expected number serves all rows. The stick's X lies inside another field and is read
        // directly.
        float value = field == "lookInput.X" ? input.lookInput.X
            : typeof(PlayerInputState).GetField(field)!.GetValue(input) switch { bool b => b ? 1f : 0f, float v => v, var o => throw new InvalidOperationException($"{o}") };
        Assert.Equal(expected, value, 2);
    }

    [Fact]
    public void The_gamepad_trigger_fires_on_its_rise_and_lets_go_when_it_comes_back_and_a_stick_turns_the_view()
    {
        var w = Training();
        var input = w.Body.GetComponent<PlayerInputState>()!;
        int presses = 0;
        float yaw = w.Look.inputX;
        // The trigger is held for frames 0 to 8 and released before frame 9. The stick goes over
        // at frame 10, which leaves 20 of the 30 frames for turning.
        var runner = Runner(w.Host, "0 pad RightTrigger 1", "9 pad RightTrigger 0", "10 pad RightX 1");
        for (int i = 0; i < 30; i++)
        {
            // Stepped by hand because firePress has to be read after each frame; a check at the
            // end could not tell one press from several.
            StepWith(w.Host, runner);
            if (input.firePress) presses++;
            // Frame 8 is the last before the release, so the hold must last for as long as the
            // trigger stays down.
            if (i == 8) Assert.True(input.fireHold);
        }
        Assert.Equal(1, presses);
        Assert.False(input.fireHold);
        // Full right stick turns the view right at the look's stick speed.
        Assert.True(Mathx.DeltaAngle(yaw, w.Look.inputX) > 20f, $"turned {Mathx.DeltaAngle(yaw, w.Look.inputX)}°");
        // A trigger takes no negative value and a stick nothing above 1. An unknown button name
        // and a bare number in place of a name are refused too.
        Assert.Throws<ScriptException>(() => Script.Parse("f1 pad RightTrigger -0.5", "s"));
        Assert.Throws<ScriptException>(() => Script.Parse("f1 pad LeftX 2", "s"));
        Assert.Throws<ScriptException>(() => Script.Parse("f1 pad Turbo down", "s"));
        Assert.Throws<ScriptException>(() => Script.Parse("f1 pad 3 down", "s"));
    }

    // ---- report ----

    private static Dictionary<string, object?> Report(EngineContext engine)
    {
        // Every contributor writes into the same fresh dictionary, so a section that none of them
        // adds is simply an absent key.
        var report = new Dictionary<string, object?>();
        foreach (var c in engine.ReportContributors) c.Contribute(report);
        return report;
    }

    [Fact]
    public void The_shots_section_counts_shots_and_hits_by_name_in_name_order_and_a_scene_load_clears_it()
    {
        var w = Training();
        var tally = ShotTally.Of(w.Engine);
        Assert.NotNull(tally);
        var b = new SceneObject("bottle-b");
        var a = new SceneObject("apple-a");
        for (int i = 0; i < 4; i++) tally!.RecordShot();
        // The bottle is recorded first and hit more often, so neither the order of hits nor their
        // number could put the apple first in the report; only sorting by name does.
        tally!.RecordHit(b);
        tally.RecordHit(a);
        tally.RecordHit(b);

        var shots = Assert.IsType<Dictionary<string, object?>>(Report(w.Engine)["shots"]);
        Assert.Equal(4, shots["fired"]);
        Assert.Equal(3, shots["hits"]);
        var targets = Assert.IsAssignableFrom<IDictionary<string, int>>(shots["targets"]);
        Assert.Equal(["apple-a", "bottle-b"], targets.Keys);
        Assert.Equal([1, 2], targets.Values);

        // Loading the same scene again must keep the tally object but empty it, so a reference
        // held across the load stays usable while its counts start from 0.
        w.Engine.Scenes.Load(w.ActiveScene.Name);
        w.Step();
        Assert.Same(tally, ShotTally.Of(w.Engine));
        shots = Assert.IsType<Dictionary<string, object?>>(Report(w.Engine)["shots"]);
        Assert.Equal(0, shots["fired"]);
        Assert.Equal(0, shots["hits"]);
        Assert.Empty(Assert.IsAssignableFrom<IDictionary<string, int>>(shots["targets"]));
    }

    [Fact]
    public void The_gameplay_scene_counts_shots_and_a_run_without_a_tally_has_no_shots_section()
    {
        var f = new LevelFixture(3).InScene();
        Assert.NotNull(ShotTally.Of(f.Engine));
        Assert.Contains("shots", Report(f.Engine).Keys);

        // This host has no scene loaded, so registering the report alone must not create a shots
        // section.
        var host = new HeadlessHost();
        WeaponReport.Register(host.Engine);
        Assert.DoesNotContain("shots", Report(host.Engine).Keys);
    }

    [Fact]
    public void The_objectives_section_counts_kills_only_while_a_Kill_objective_is_current()
    {
        var f = new LevelFixture(1).Tracking();
        // Two kills, then a Secure objective, then one kill: the middle one separates kills that
        // count from reports that do not. The list has to be in place before the handler is
        // initialised below.
        f.SetObjectives(LevelFixture.Kill(f.NewObject("A"), f.NewObject("B")),
            new Objective(ObjectiveTypes.Secure, new AssociatedObject(f.NewObject("Gate"))),
            Objective.Kills(1));
        f.Handler.InitObjeiveMech();
        // Builds a new report on each call, so every check sees the count of that moment. The
        // count runs 0, 2, 2, 3, 3 through the steps below.
        int Kills() => (int)Assert.IsType<Dictionary<string, object?>>(Report(f.Engine)["objectives"])["kills"]!;

        Assert.Equal(0, Kills());
        f.Kill(2);
        Assert.Equal(2, Kills());
        // A report while the Secure objective is current moves nothing and is not a kill.
        f.Kill();
        Assert.Equal(2, Kills());
        // Completes the Secure objective, which makes the last kill objective current; from here
        // one more report counts.
        f.Handler.Progressed();
        f.Kill();
        Assert.Equal(3, Kills());
        // After the last objective was met, further reports change nothing.
        f.Kill();
        Assert.Equal(3, Kills());
    }
}
