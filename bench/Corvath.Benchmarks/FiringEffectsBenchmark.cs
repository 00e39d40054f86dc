using System.Diagnostics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Benchmarks;

/// <summary>
/// Automatic fire in the training scene with the stock firing effects: every shot kicks the camera, shows and fades
/// the flash and its light, puffs smoke, ejects a pooled casing and, in long strings, smokes the barrel; the player's
/// controls (crosshair, hit marker, use ray, bullet-time easing) run every frame. Goal: no allocation per frame or per
/// shot once the pools and materials exist. Arguments after the counts leave an effect out ("no-casings", "no-smoke",
/// "no-flash") to show its share.
/// </summary>
public static class FiringEffectsBenchmark
{
    private sealed class Refill : Logic, IFrameHook
    {
        public WeaponBehavior_Krt Weapon = null!;

        // Keeps the magazine from running dry, so the trigger never stops for a reload.
        public void OnFrame() => Weapon.bulletsLeft = Weapon.bulletsPerClip;
    }

    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 3000);
        int rounds = Measure.Arg(args, 1, 5);

        var host = new HeadlessHost(new EngineOptions(), 1f / 60f);
        var engine = host.Engine;
        InputSystem.Install(engine);
        var keys = engine.GetService<IScriptInputSink>()!;
        engine.Scenes.Add(TrainingSceneBuilder.SceneName, scene =>
        {
            TrainingSceneBuilder.Build(scene);
            // Casings need the scene's pool; the stock effects register their entries in it at creation.
            if (scene.FindComponent<VuqObjectPool_Krt>(includeInactive: true) is null)
                new SceneObject("ObjectPool").AddComponent<VuqObjectPool_Krt>();
        });
        engine.Scenes.Load(TrainingSceneBuilder.SceneName);
        host.Step(180);

        var weapon = engine.Scenes.ActiveScene.FindTagged("MainCamera")!.GetComponentDownwards<WeaponBehavior_Krt>()!;
        weapon.SceneObject.AddComponent<Refill>().Weapon = weapon;
        weapon.barrelSmokeShots = 6;
        weapon.barrelSmokeDuration = 1.5f;
        // Leave an effect out to see its share: "no-casings", "no-smoke", "no-flash".
        if (args.Contains("no-casings")) weapon.spawnShell = false;
        if (args.Contains("no-smoke")) { weapon.useMuzzleSmoke = false; weapon.barrelSmokeParticles = null; }
        if (args.Contains("no-flash")) weapon.muzzleFlash = null;
        keys.SetMouseButton(0, true);
        host.Step(600); // every casing of the pool taken once, every material made

        var perFrame = new double[rounds];
        long bytes = 0;
        int shots = 0;
        for (int round = 0; round < rounds; round++)
        {
            long heap = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            int fired = 0;
            float last = weapon.shootStartTime;
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                if (weapon.shootStartTime != last) { fired++; last = weapon.shootStartTime; }
            }
            perFrame[round] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - heap;
            shots += fired;
        }
        Array.Sort(perFrame);
        long total = frames * (long)rounds;
        Console.WriteLine($"training frame with automatic fire {perFrame[rounds / 2],8:0.0} µs/frame (best {perFrame[0]:0.0}), {shots} shots in {total} frames");
        Console.WriteLine($"allocates {(double)bytes / total:0.##} B/frame, {(double)bytes / Math.Max(1, shots):0.##} B/shot ({bytes} B)");
        Console.WriteLine($"casing entry {weapon.shellRBPoolIndex}, flash {(weapon.muzzleFlash is null ? "none" : "fitted")}");
        return 0;
    }
}
