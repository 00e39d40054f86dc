using System.Numerics;
using System.Text;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Storage;
using Corvath.Game.Flow;
using Corvath.Game.Player;
using Corvath.Game.Levels;
using Corvath.Game.Targets;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Tests.Objectives;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Levels;

/// <summary>
/// A level played headless at fixed 1/60 s frames by script lines, as a scripted or CI run plays it: each line goes
/// through the script parser and the run's input and UI sinks, fired before the frame it is meant for. The driver
/// decides the next line from what the scene shows (the live targets, the magazine), and keeps every line it fired
/// as a script that can be run again with <c>--script</c>.
/// </summary>
internal sealed class ScriptedLevelRun
{
    public readonly FlowFixture Flow;
    public readonly int Level;
    private readonly StringBuilder _transcript = new();

    public ScriptedLevelRun(int level)
    {
        Level = level;
        Ironsights_Krt.reloading = false;
        Flow = new FlowFixture();
        LevelFixture.ResetStatics();
        InputSystem.Install(Flow.Engine);
        Assert.True(GameSetup.ApplyLevelOption(Flow.Engine, level));
        // As the level selection leaves it when this is the newest level open.
        Flow.Engine.Preferences.SetInt("LevelOpen", level);
        Flow.Engine.Scenes.Load("Game_Scene");
        Flow.Host.Step();
    }

    public EngineContext Engine => Flow.Engine;
    public int Frame => Engine.Time.FrameCount;
    /// <summary>Frames run since the scene was built.</summary>
    public int Frames { get; private set; }

    /// <summary>The lines fired so far, as a script ("f&lt;frame&gt; command" each).</summary>
    public string Transcript => _transcript.ToString();

    /// <summary>Fires one script line before the next frame and runs that frame.</summary>
    public void Line(string command)
    {
        string line = $"f{Frame + 1} {command}";
        _transcript.AppendLine(line);
        var runner = new ScriptRunner(Engine, Script.Parse(line, $"level{Level}"));
        runner.BeforeFrame(Flow.Host.FrameDelta);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Flow.Host.Step();
            Frames++;
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool IsActive(string name) => Engine.Scenes.ActiveScene.Find(name) is { ActiveInHierarchy: true };
    public bool SuccessOpen => IsActive("successPanel");
    public bool FailureOpen => IsActive("failedPanel");

    public PlayerWeapons_Krt Inventory =>
        Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>() ?? throw new InvalidOperationException("No weapon holder.");
    public WeaponBehavior_Krt Weapon =>
        Inventory.CurrentWeaponBehaviorComponent ?? throw new InvalidOperationException("No weapon in hand.");

    /// <summary>
    /// The targets still to break, nearest the camera first: tagged "BreakableGlass", active, not broken and solid (a
    /// shattered target clears <c>broken</c> again while its pieces fly, but its collider stays off until it goes).
    /// </summary>
    public List<BreakableObject_Krt> LiveTargets()
    {
        var eye = AimCommand.EyeOf(AimCommand.LookOf(Engine.Scenes.ActiveScene)!).Position;
        var list = new List<BreakableObject_Krt>();
        foreach (var o in Engine.Scenes.ActiveScene.FindAllTagged(GameTags.BreakableGlass))
            if (o.GetComponent<BreakableObject_Krt>() is { broken: false } t && o.GetComponent<Collider>() is { Enabled: true }) list.Add(t);
        list.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye)));
        return list;
    }

    /// <summary>
    /// Waits for the Play button, clicks it (or presses the gamepad's A, which chooses the focused button) and waits
    /// out the intro until the objectives are tracked.
    /// </summary>
    public void PlayThroughIntro(bool gamepad = false)
    {
        Assert.True(StepUntil(() => IsActive("PlayButton"), 120), "the Play button never came");
        if (gamepad)
        {
            Line("pad A down");
            Line("pad A up");
        }
        else Line("click PlayButton");
        Assert.True(StepUntil(() => Objective_Handler_Krt.instance is { Started: true }, 600), "the intro never ended");
    }

    /// <summary>
    /// Takes the spread and the camera kick off every weapon the player carries (<c>spread 0</c>, <c>kick 0</c>), so
    /// each shot goes where the view points. The weapons' hip-fire spread (0.012 to 0.08, widening over a string of
    /// shots) scatters shots over one to two degrees, and the kick turns the camera, and the weapon with it, a degree
    /// or two before the shot's trace; most levels set 7.6 cm bottles 13 to 49 m away (0.1° to 0.3° across), so a run
    /// that kept them would spend its whole reserve on a level.
    /// </summary>
    public void SteadyHand()
    {
        Line("spread 0");
        Line("kick 0");
    }

    private Transform Eye => AimCommand.EyeOf(AimCommand.LookOf(Engine.Scenes.ActiveScene)!);
    private FPSRigidBodyWalker_Krt Walker => Engine.Scenes.ActiveScene.FindComponent<FPSRigidBodyWalker_Krt>()!;
    private float FeetY => Walker.capsule.Bounds.Min.Y;

    /// <summary>True when a ray from an eye at <paramref name="eye"/> to the target's middle meets the target first.</summary>
    private bool Sees(Vector3 eye, BreakableObject_Krt target)
    {
        var to = AimCommand.CentreOf(target.SceneObject) - eye;
        return ScenePhysics.Raycast(eye, to, out var hit, to.Length() + 1f, GameLayers.Shots) && hit.SceneObject == target.SceneObject;
    }

    /// <summary>
    /// When scenery hides the target from where the player stands, walks to a place that sees it: the nearest of a
    /// ring of places round the target that stands on ground, sees the target and can be reached in a straight walk
    /// (rays at knee, waist and head height along both sides of the body find nothing in the way). The walk holds W
    /// with the view turned onto the place every frame.
    /// </summary>
    public void GetInSight(BreakableObject_Krt target)
    {
        if (Sees(Eye.Position, target)) return;
        var body = Walker.SceneObject.Transform;
        float eyeHeight = Eye.Position.Y - FeetY;
        var feet = new Vector3(body.Position.X, FeetY, body.Position.Z);
        var centre = AimCommand.CentreOf(target.SceneObject);
        Vector3? best = null;
        foreach (float radius in (ReadOnlySpan<float>)[3f, 5f, 8f, 12f])
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.Tau / 24f;
                var probe = new Vector3(centre.X + radius * MathF.Sin(a), feet.Y + 1.5f, centre.Z + radius * MathF.Cos(a));
                if (!ScenePhysics.Raycast(probe, Vec.Down, out var ground, 4f, GameLayers.PlayerClip)) continue;
                var place = ground.Point;
                if (MathF.Abs(place.Y - feet.Y) > 0.3f || !Sees(place + Vec.Up * eyeHeight, target) || !ClearWalk(feet, place)) continue;
                if (best is null || Vector3.DistanceSquared(feet, place) < Vector3.DistanceSquared(feet, best.Value)) best = place;
            }
        Assert.True(best is not null, $"level {Level}: no place in reach sees {target.SceneObject.Name}");
        var goal = best!.Value;
        Line("key W down");
        bool there = false;
        for (int frame = 0; frame < 600 && !there; frame++)
        {
            var at = body.Position;
            there = new Vector2(goal.X - at.X, goal.Z - at.Z).Length() < 0.3f;
            if (!there) Line($"aim {Number(goal.X)} {Number(Eye.Position.Y)} {Number(goal.Z)}");
        }
        Line("key W up");
        Assert.True(there, $"level {Level}: the walk to see {target.SceneObject.Name} did not get there");
        // Come to rest before shooting.
        Assert.True(StepUntil(() => Walker.SceneObject.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f, 120));
    }

    private static bool ClearWalk(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = flat.Length();
        if (length < 1e-3f) return true;
        var along = flat / length;
        var side = new Vector3(along.Z, 0f, -along.X) * 0.55f;
        foreach (float height in (ReadOnlySpan<float>)[0.45f, 1f, 1.8f])
            foreach (var offset in (ReadOnlySpan<Vector3>)[Vector3.Zero, side, -side])
                if (ScenePhysics.Raycast(from + Vec.Up * height + offset, along, length + 0.6f, GameLayers.PlayerClip)) return false;
        return true;
    }

    /// <summary>
    /// A bow or a thrown weapon in hand is drawn and let go, and its arrow or grenade falls along its flight, while
    /// <c>aim</c> points the straight line: such a level is played with the sidearm (weapon 1), as a player may switch.
    /// </summary>
    public void TakeAWeaponThatShoots()
    {
        if (!Weapon.fireOnRelease) return;
        Line("weapon 1");
        Assert.True(StepUntil(() => Inventory.currentWeapon == 1 && !Inventory.switching && Weapon.bulletsLeft > 0, 300),
            $"level {Level}: the sidearm did not come up");
    }

    /// <summary>
    /// One shot at <paramref name="target"/>: aim, reload first when the magazine is down to its last round and there
    /// is a reserve (an empty magazine fails the level), then press and release the fire button once the shot is out.
    /// </summary>
    public void ShootAt(BreakableObject_Krt target)
    {
        var weapon = Weapon;
        if (weapon.doReload && weapon.bulletsLeft <= 1 && weapon.ammo > 0)
        {
            Line("key R down");
            Line("key R up");
            Assert.True(StepUntil(() => !Ironsights_Krt.reloading && weapon.bulletsLeft > 1, 400),
                $"level {Level}: the reload did not fill the magazine ({weapon.bulletsLeft} / {weapon.ammo})");
        }
        int before = weapon.bulletsLeft + weapon.ammo;
        Line($"aim {target.SceneObject.Name}");
        Line("mouse button left down");
        bool fired = StepUntil(() => weapon.bulletsLeft + weapon.ammo < before, 60);
        Line("mouse button left up");
        Assert.True(fired, $"level {Level}: no shot left the weapon at frame {Frame}");
        // The next shot waits for the weapon's rate of fire.
        Step((int)MathF.Ceiling(weapon.fireRate * 60f) + 1);
    }

    private static string Number(float v) => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns the view onto <paramref name="target"/>'s middle with the right stick, a frame at a time: the stick is
    /// pushed in proportion to the angle still to turn (at full deflection the view turns at the look's stick
    /// speed), then let go once the camera is within <paramref name="degrees"/> of the target.
    /// </summary>
    public void AimWithStick(BreakableObject_Krt target, float degrees = 0.2f)
    {
        var look = AimCommand.LookOf(Engine.Scenes.ActiveScene)!;
        var eye = AimCommand.EyeOf(look);
        float fullTurn = look.stickSensitivity * Flow.Host.FrameDelta;
        for (int frame = 0; frame < 240; frame++)
        {
            var point = AimCommand.CentreOf(target.SceneObject);
            var (wantYaw, wantPitch) = AimCommand.Angles(point - eye.Position);
            var (haveYaw, havePitch) = AimCommand.Angles(eye.Forward);
            float dYaw = Mathx.DeltaAngle(haveYaw, wantYaw), dPitch = wantPitch - havePitch;
            if (MathF.Abs(dYaw) < degrees && MathF.Abs(dPitch) < degrees)
            {
                Line("pad RightX 0");
                Line("pad RightY 0");
                return;
            }
            // Half the remaining angle a frame: the look's smoothing trails the stick a little, so no overshoot.
            Line($"pad RightX {Number(Math.Clamp(0.5f * dYaw / fullTurn, -1f, 1f))}");
            Line($"pad RightY {Number(Math.Clamp(0.5f * dPitch / fullTurn, -1f, 1f))}");
        }
        Assert.Fail($"level {Level}: the right stick did not bring the view onto {target.SceneObject.Name}");
    }

    /// <summary>One shot with the right trigger, after a reload with X when the magazine is down to its last round.</summary>
    public void FireWithTrigger()
    {
        var weapon = Weapon;
        if (weapon.doReload && weapon.bulletsLeft <= 1 && weapon.ammo > 0)
        {
            Line("pad X down");
            Line("pad X up");
            Assert.True(StepUntil(() => !Ironsights_Krt.reloading && weapon.bulletsLeft > 1, 400), $"level {Level}: no reload");
        }
        int before = weapon.bulletsLeft + weapon.ammo;
        Line("pad RightTrigger 1");
        bool fired = StepUntil(() => weapon.bulletsLeft + weapon.ammo < before, 60);
        Line("pad RightTrigger 0");
        Assert.True(fired, $"level {Level}: the trigger fired no shot at frame {Frame}");
        Step((int)MathF.Ceiling(weapon.fireRate * 60f) + 1);
    }
}

/// <summary>Every level played to its success dialog by a script, and on to the next level where it unlocks one.</summary>
[LongRunning(4)]
public sealed class LevelPlaythroughTests
{
    /// <summary>Shots a level may take: every target, twice over and some.</summary>
    private const int ShotsPerTarget = 4;

    /// <summary>Levels from <paramref name="first"/> to <paramref name="last"/>. The 24 are shared among six test
    /// classes, four each, so they play side by side (cases of one class run one after another).</summary>
    internal static TheoryData<int> Range(int first, int last)
    {
        var data = new TheoryData<int>();
        for (int level = first; level <= last; level++) data.Add(level);
        return data;
    }

    public static TheoryData<int> Levels() => Range(1, 4);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_script_plays_the_level_to_its_success_dialog_and_on_to_the_next_level(int level) => Play(level);

    internal static void Play(int level)
    {
        var run = new ScriptedLevelRun(level);
        run.PlayThroughIntro();
        run.TakeAWeaponThatShoots();
        run.SteadyHand();
        int targets = run.LiveTargets().Count;
        Assert.True(targets > 0, $"level {level} has no targets");

        for (int shot = 0; shot < targets * ShotsPerTarget && !run.SuccessOpen; shot++)
        {
            Assert.False(run.FailureOpen, $"level {level} failed at frame {run.Frame}:\n{run.Transcript}");
            var live = run.LiveTargets();
            if (live.Count == 0) break;
            run.GetInSight(live[0]);
            run.ShootAt(live[0]);
        }
        Assert.Empty(run.LiveTargets());
        Assert.True(run.StepUntil(() => run.SuccessOpen || run.FailureOpen, 1200),
            $"level {level}: no dialog {run.Frames} frames in:\n{run.Transcript}");
        Assert.True(run.SuccessOpen, $"level {level} ended in failure:\n{run.Transcript}");
        var tally = ShotTally.Of(run.Engine)!;
        Assert.True(tally.Hits >= targets, $"level {level}: {tally.Hits} hits for {targets} targets");
        // The report counts one kill a target, whatever number of hits or pellets it took.
        var report = new Dictionary<string, object?>();
        foreach (var c in run.Engine.ReportContributors) c.Contribute(report);
        Assert.Equal(targets, Assert.IsType<Dictionary<string, object?>>(report["objectives"])["kills"]);
        Assert.Equal(tally.Hits, Assert.IsType<Dictionary<string, object?>>(report["shots"])["hits"]);

        string played = run.Transcript;
        int playedFrames = run.Frame, fired = tally.Fired;

        // Next: "CurrentLevel" and the level index move on, and the next level unlocks up to the last one that can.
        bool unlocks = level + 1 <= Game_Panels_Krt.LevelCount - 1;
        if (unlocks)
        {
            run.Line("click ContinueBtn");
            run.Line("click CommercialContinueBtn");
            run.Step(2);
            Assert.Equal(level + 1, run.Engine.Preferences.GetInt(Levels_Handler_Krt.LevelKey));
            Assert.Equal(level + 1, run.Engine.Preferences.GetInt("LevelOpen"));
            Assert.Equal(level, GlobalScripts.CurrLevelIndex);
            Assert.Equal("Game_Scene", run.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(level + 1, run.Engine.Scenes.ActiveScene.FindComponent<Objective_Handler_Krt>()!.currentLevel + 1);
        }

        ReplaysToSuccess(run, played, playedFrames, fired);
    }

    /// <summary>
    /// The lines a run fired are a run script: the executable's headless run (the same options as
    /// <c>--headless --scene Game_Scene --level N --script FILE</c>) plays them to the same success with the same shots.
    /// </summary>
    private static void ReplaysToSuccess(ScriptedLevelRun run, string transcript, int frames, int fired)
    {
        var engine = LevelFixture.ReplayHeadless(run.Level, transcript, frames);
        Assert.True(engine.Scenes.ActiveScene.Find("successPanel") is { ActiveInHierarchy: true },
            $"level {run.Level}: the replay did not reach the success dialog:\n{string.Join("\n", engine.Log.Lines.TakeLast(20))}");
        Assert.Equal(fired, ShotTally.Of(engine)!.Fired);
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void Level_1_is_played_to_its_success_dialog_with_the_gamepad()
    {
        var run = new ScriptedLevelRun(1);
        run.PlayThroughIntro(gamepad: true);
        run.SteadyHand();
        int targets = run.LiveTargets().Count;
        for (int shot = 0; shot < targets * ShotsPerTarget && run.LiveTargets() is { Count: > 0 } live; shot++)
        {
            Assert.False(run.FailureOpen, $"level 1 failed at frame {run.Frame}:\n{run.Transcript}");
            run.AimWithStick(live[0]);
            run.FireWithTrigger();
        }
        Assert.Empty(run.LiveTargets());
        Assert.True(run.StepUntil(() => run.SuccessOpen || run.FailureOpen, 1200), $"no dialog:\n{run.Transcript}");
        Assert.True(run.SuccessOpen, $"level 1 ended in failure:\n{run.Transcript}");
        Assert.DoesNotContain("aim ", run.Transcript);
        Assert.DoesNotContain("mouse ", run.Transcript);
        Assert.DoesNotContain("click ", run.Transcript);

        ReplaysToSuccess(run, run.Transcript, run.Frame, ShotTally.Of(run.Engine)!.Fired);
    }
}

/// <summary>Levels 5–8 of <see cref="LevelPlaythroughTests"/>, in a class of their own so they run beside the others.</summary>
[LongRunning(4)]
public sealed class LevelPlaythrough5To8Tests
{
    public static TheoryData<int> Levels() => LevelPlaythroughTests.Range(5, 8);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_script_plays_the_level_to_its_success_dialog_and_on_to_the_next_level(int level) => LevelPlaythroughTests.Play(level);
}

/// <summary>Levels 9–12 of <see cref="LevelPlaythroughTests"/>.</summary>
[LongRunning(4)]
public sealed class LevelPlaythrough9To12Tests
{
    public static TheoryData<int> Levels() => LevelPlaythroughTests.Range(9, 12);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_script_plays_the_level_to_its_success_dialog_and_on_to_the_next_level(int level) => LevelPlaythroughTests.Play(level);
}

/// <summary>Levels 13–16 of <see cref="LevelPlaythroughTests"/>.</summary>
[LongRunning(4)]
public sealed class LevelPlaythrough13To16Tests
{
    public static TheoryData<int> Levels() => LevelPlaythroughTests.Range(13, 16);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_script_plays_the_level_to_its_success_dialog_and_on_to_the_next_level(int level) => LevelPlaythroughTests.Play(level);
}

/// <summary>Levels 17–20 of <see cref="LevelPlaythroughTests"/>.</summary>
[LongRunning(4)]
public sealed class LevelPlaythrough17To20Tests
{
    public static TheoryData<int> Levels() => LevelPlaythroughTests.Range(17, 20);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_script_plays_the_level_to_its_success_dialog_and_on_to_the_next_level(int level) => LevelPlaythroughTests.Play(level);
}

/// <summary>Levels 21–24 of <see cref="LevelPlaythroughTests"/>.</summary>
[LongRunning(4)]
public sealed class LevelPlaythrough21To24Tests
{
    public static TheoryData<int> Levels() => LevelPlaythroughTests.Range(21, 24);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_script_plays_the_level_to_its_success_dialog_and_on_to_the_next_level(int level) => LevelPlaythroughTests.Play(level);
}
