using System.Diagnostics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of the player's vitals frame routine in the training scene with everything switched on: regeneration
/// healing every frame, hunger and thirst counting, the HUD numbers and bars, the heartbeat, and a hit every second
/// (flash, pain sound, kick). Goal: well under 1 % of a 60 fps frame, and no allocation per frame apart from the
/// number texts when their rounded value changes.
/// </summary>
public static class VitalsBenchmark
{
    /// <summary>Runs the player's frame routine in place of the engine and times it.</summary>
    private sealed class TimedPlayer : Logic, IFrameHook
    {
        public FPSPlayer_Krt Player = null!;
        public long Ticks;
        public int Frames;

        public void OnFrame()
        {
            long start = Stopwatch.GetTimestamp();
            Player.OnFrame();
            Ticks += Stopwatch.GetTimestamp() - start;
            Frames++;
        }
    }

    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 3000);
        int rounds = Measure.Arg(args, 1, 7);

        var host = Measure.TrainingYard(60);
        var engine = host.Engine;

        var player = engine.Scenes.ActiveScene.FindTagged("Player")!.GetComponent<FPSPlayer_Krt>()!;
        player.regenerateHealth = true;
        player.healthRegenDelay = 0.2f;
        player.usePlayerHunger = player.usePlayerThirst = true;
        player.hungerInterval = player.thirstInterval = 0.05f;
        player.Enabled = false;
        var timed = player.SceneObject.AddComponent<TimedPlayer>();
        timed.Player = player;

        int frame = 0, hits = 0;
        long hitTicks = 0;
        void Frame()
        {
            // A hit every second, and the hunger and thirst meters kept below starving so they keep counting.
            if (++frame % 60 == 0)
            {
                long start = Stopwatch.GetTimestamp();
                player.ApplyDamage(20f);
                hitTicks += Stopwatch.GetTimestamp() - start;
                hits++;
            }
            if (player.hungerPoints > 90f) { player.UpdateHunger(-90f); player.UpdateThirst(-90f); }
            host.Step();
        }

        for (int i = 0; i < 300; i++) Frame();
        var playerRounds = new double[rounds];
        long bytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            timed.Ticks = 0;
            timed.Frames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) Frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            playerRounds[round] = timed.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, timed.Frames);
        }
        Array.Sort(playerRounds);
        double us = playerRounds[rounds / 2];
        Console.WriteLine($"player vitals frame routine {us,8:0.00} µs/frame (best {playerRounds[0]:0.00})  = {us / 16667.0 * 100.0:0.000} % of a 60 fps frame");
        Console.WriteLine($"one hit (flash, sound, kick)  {hitTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, hits),8:0.00} µs");
        Console.WriteLine($"whole training frame allocates {(double)bytes / (frames * (long)rounds):0.##} B/frame (HUD texts, hits, the engine)");
        Console.WriteLine($"health {player.hitPoints:0.0}, hunger {player.hungerPoints:0}, thirst {player.thirstPoints:0}");
        return 0;
    }
}
