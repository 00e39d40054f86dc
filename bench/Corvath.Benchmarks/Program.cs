/*
 * Picks one benchmark by the first command-line argument and runs it with the remaining ones. Main
 * looks the name up in the Commands table, calls the delegate found there and returns its result
 * as the exit code of the process. A missing or unknown name prints the table's help texts
 * instead, so a line in the table is enough to make a benchmark both runnable and listed.
 */
namespace Corvath.Benchmarks;

/// <summary>
/// Benchmarks run as subcommands: <c>dotnet run -c Release --project bench/Corvath.Benchmarks -- core</c>.
/// Each prints its figures; none asserts anything. Add a subsystem's benchmark with a line in <see cref="Commands"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Keys are matched exactly, including case, so "Core" does not find "core". Building the table
    /// runs no benchmark; it only stores each Run method. The options in square brackets are help
    /// text alone: each benchmark parses its own arguments, so a change there must be repeated here
    /// by hand. A key entered twice would not fail, the later line would silently replace the
    /// earlier.
    /// </summary>
    private static readonly Dictionary<string, (string help, Func<string[], int> run)> Commands = new()
    {
        ["core"] = ("frame loop: 1,000 logic components with frame, physics-step and after-frame hooks", CoreBenchmark.Run),
        ["dispatch"] = ("operations by name (messages, schedules, routines) and pool takes: calls/s and bytes per call [calls]", DispatchBenchmark.Run),
        ["objectives"] = ("gameplay scene level logic: countdown, objectives, counter, banner fade (level 18)", ObjectivesBenchmark.Run),
        ["bulletcam"] = ("the last-bullet camera of level 1: in flight, and still looking for a last target", BulletCameraBenchmark.Run),
        ["content"] = ("level content: load and check all files; one level's scenery in world space", ContentBenchmark.Run),
        ["levelbuild"] = ("level templates: build all from the catalog, rebuild the scene, one frame of a placed level", LevelBuildBenchmark.Run),
        ["walker"] = ("the player's physics step with its probes, walking in the training scene [frames] [rounds]", WalkerBenchmark.Run),
        ["body"] = ("the player's visible body: model frame, two animators, bends and shadow, walking in third person [frames] [rounds]", BodyBenchmark.Run),
        ["vitals"] = ("the player's vitals frame routine with regeneration, hunger, thirst, HUD and hits [frames] [rounds]", VitalsBenchmark.Run),
        ["weapon-switch"] = ("a weapon switch in the full rig (time, bytes) and steady frames with a weapon raised [switches] [frames]", WeaponSwitchBenchmark.Run),
        ["weapon-fire"] = ("automatic fire with the firing effects (kick, flash, light, smoke, casings) in the training scene [frames] [rounds]", FiringEffectsBenchmark.Run),
        ["sights"] = ("holding and aiming: the aiming, sway and pivot routines, walking, turning, aiming in and out [frames] [rounds]", SightsBenchmark.Run),
        ["weapon"] = ("the weapon's frame routine with the player's weapon raised, walking, trigger held dry [frames] [rounds]", WeaponBenchmark.Run),
        ["script"] = ("a run script's runner before each frame, 40,000 and 400,000 lines pending or firing", ScriptBenchmark.Run),
        ["shot"] = ("one rifle shot at a breakable box: trace, hit routing, impact effects, mark; the weapon's frame with a shot [shots] [rounds]", ShotBenchmark.Run),
        ["break"] = ("one bottle breaking in level 18: the breaking hit and the shatter frame [loads]", BreakBenchmark.Run),
        ["impacts"] = ("impact effects: one hit per surface, one tracer, a frame of ten hits playing out [hits] [rounds]", ImpactBenchmark.Run),
        ["arena"] = ("the free-battle arena in faction war: eight creatures wandering, then hunting and biting [frames] [rounds]", ArenaBenchmark.Run),
        ["settings"] = ("the main menu with the settings screen open: idle, a slider stepping, the focus walking the bindings", SettingsBenchmark.Run),
        ["flight"] = ("the Flight scene: the jet cruising in a turn, then at full throttle with its smoke [frames] [rounds]", FlightBenchmark.Run),
        ["touch"] = ("the on-screen controls: a training frame with three fingers (controls on and off), a sniper range frame with an aim drag [frames] [rounds] [warm-up]", TouchBenchmark.Run),
        ["autoplay"] = ("the autoplay bot on level 18: whole frames as it plays, its decision alone while aiming [frames]", AutoplayBenchmark.Run),
        ["played"] = ("a played level, Training and the arena headless: × real time, bytes allocated checked every frame [frames] [level]", PlayedLevelBenchmark.Run),
        // physics
        ["played-physics"] = ("the physics step of a played level and Training taken apart: our phases, the library's, casts, what the world holds [frames] [level]", PlayedPhysicsBenchmark.Run),
        ["damage"] = ("one hit delivered by the interface, upwards, by name and as a message; surface of a tag [hits] [rounds]", DamageBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        // The length test comes first, so args[0] is read only when it exists.
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("Usage: Corvath.Benchmarks <benchmark> [options]");
            // Names are padded to ten characters; a longer one such as "played-physics" pushes its
            // help text to the right.
            foreach (var (name, (help, _)) in Commands) Console.Error.WriteLine($"  {name,-10} {help}");
            // Asking for nothing counts as a request for help and exits with 0; an unknown name
            // exits with 2, so a calling script can notice the mistake.
            return args.Length == 0 ? 0 : 2;
        }
        // The name is cut off, so option 0 of a benchmark is the word after it: "impacts 500 3"
        // measures 500 hits in 3 rounds. The exit code can be non-zero after a completed run:
        // "played" returns 1 when a counted frame allocated.
        return command.run(args[1..]);
    }
}
