using Corvath.Engine.Audio;
using Corvath.Engine.Hosting;

namespace Corvath.Game.Tests.Weapons;

/// <summary>When shots are taken and when their sounds start: the grid on the audio clock, its restarts, slow motion.</summary>
public sealed class ShotScheduleTests
{
    private const float Rate = 0.097f;

    /// <summary>One fired shot as the weapon saw it: the frame, game time, the audio clock and the due time its sound was given.</summary>
    private readonly record struct Shot(int Frame, double GameTime, double Audio, double Due, bool OnGameTime);

    private static (ShotRange Range, List<Shot> Shots) Automatic(float rate = Rate, Action<WeaponWorld>? before = null)
    {
        var r = new ShotRange((w, _) => { w.fireRate = rate; w.bulletsPerClip = 60; });
        r.Weapon.bulletsLeft = 60;
        var shots = new List<Shot>();
        var e = r.World.Engine;
        r.Weapon.SoundPlayed += clip =>
        {
            if (clip == r.Weapon.fireSnd)
                shots.Add(new Shot(e.Time.FrameCount, e.Time.Now, e.Time.AudioClock, r.Weapon.nextFireTime, r.Weapon.audioDisabled));
        };
        return (r, shots);
    }

    /// <summary>Every start time the two alternating shot sources have had, gathered frame by frame.</summary>
    private static SortedSet<double> HoldAndCollectStarts(ShotRange r, float seconds)
    {
        var starts = new SortedSet<double>();
        r.World.HoldFire();
        int frames = (int)MathF.Round(seconds / r.World.Host.FrameDelta);
        // A few frames after the release too: the last sound may be due a little after its shot.
        for (int i = 0; i < frames + 8; i++)
        {
            if (i == frames) r.World.ReleaseFire();
            r.World.Step();
            foreach (var s in new[] { r.Weapon.autoFireAsource1!, r.Weapon.autoFireAsource2! })
                if (s.StartedAt >= 0) starts.Add(s.StartedAt);
        }
        return starts;
    }

    [Fact]
    public void At_60_fps_each_shot_is_taken_early_and_its_sound_starts_exactly_one_fire_rate_after_the_last()
    {
        var (r, shots) = Automatic();
        var starts = HoldAndCollectStarts(r, 1.2f);

        Assert.True(shots.Count >= 11, $"{shots.Count} shots");
        Assert.All(shots, s => Assert.False(s.OnGameTime));
        for (int i = 1; i < shots.Count; i++)
        {
            Assert.Equal((double)Rate, shots[i].Due - shots[i - 1].Due, 9);
            Assert.True(shots[i].Due > shots[i].Audio, "a shot on the grid is taken before its due time");
        }
        // The mixer started every scheduled sound on its due time (to the sample).
        var started = starts.ToArray();
        Assert.Equal(shots.Count, started.Length);
        for (int i = 0; i < started.Length; i++) Assert.Equal(shots[i].Due, started[i], 1.5 / 48000);
        Assert.Equal(60 - shots.Count, r.Weapon.bulletsLeft);
    }

    [Fact]
    public void At_30_fps_every_shot_restarts_the_grid_and_comes_every_third_frame()
    {
        var (r, shots) = Automatic();
        r.World.Host.FrameDelta = 1f / 30f;
        HoldAndCollectStarts(r, 1f);

        Assert.True(shots.Count >= 9, $"{shots.Count} shots");
        for (int i = 1; i < shots.Count; i++) Assert.Equal(3, shots[i].Frame - shots[i - 1].Frame);
        // Every frame allowed comes more than a fire rate after the previous due time: the sound is due at once.
        Assert.All(shots, s => Assert.Equal(s.Audio, s.Due, 9));
    }

    [Fact]
    public void After_a_half_second_pause_the_next_shot_comes_in_the_first_frame_of_the_press()
    {
        var (r, shots) = Automatic();
        r.World.HoldFire();
        r.World.RunFor(0.3f);
        r.World.ReleaseFire();
        r.World.RunFor(0.5f);
        int before = shots.Count, rounds = r.Weapon.bulletsLeft;
        r.World.HoldFire();
        r.World.Step();
        Assert.Equal((before + 1, rounds - 1), (shots.Count, r.Weapon.bulletsLeft));
        Assert.Equal(shots[^1].Audio, shots[^1].Due, 9);
    }

    [Fact]
    public void In_slow_motion_the_sound_plays_at_once_and_shots_are_at_least_a_fire_rate_of_game_time_apart()
    {
        var (r, shots) = Automatic();
        r.World.HoldFire();
        // Held at 0.3 (the player would ease a slowed world back toward 1).
        for (int i = 0; i < 90; i++)
        {
            r.World.Engine.Time.TimeScale = 0.3f;
            r.World.Step();
        }
        r.World.ReleaseFire();

        Assert.True(shots.Count >= 3, $"{shots.Count} shots");
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i].GameTime - shots[i - 1].GameTime >= Rate - 1e-6);
        // Played once on the shot source, not scheduled on the alternating pair.
        Assert.Equal(-1, r.Weapon.autoFireAsource2!.StartedAt);
        Assert.Equal(60 - shots.Count, r.Weapon.bulletsLeft);
    }

    [Fact]
    public void A_semi_automatic_weapon_fires_once_however_long_the_press()
    {
        var (r, shots) = Automatic();
        r.Weapon.semiAuto = true;
        r.World.HoldFire();
        r.World.RunFor(1f);
        r.World.ReleaseFire();
        r.World.Step();
        r.World.HoldFire();
        r.World.RunFor(0.5f);
        Assert.Equal((2, 58), (shots.Count, r.Weapon.bulletsLeft));
    }

    [Fact]
    public void A_shot_timed_on_game_time_sounds_at_once_even_when_the_audio_clock_runs_behind_game_time()
    {
        // An audio clock that started a second late: game time stays a second ahead of it.
        var r = new ShotRange((w, _) =>
        {
            w.fireRate = 0.5f; // slow weapons time their shots on game time
            HostClocks.UseAudioClock(w.Engine, () => Math.Max(0.0, w.Engine.Time.UnscaledTime - 1.0));
        });
        var e = r.World.Engine;
        Assert.True(e.Time.Now > e.Time.AudioClock + 0.9);
        double audioAtShot = -1;
        r.Weapon.SoundPlayed += clip => { if (clip == r.Weapon.fireSnd) audioAtShot = e.Time.AudioClock; };

        r.Shoot();
        r.World.RunFor(0.1f);

        Assert.True(r.Weapon.audioDisabled);
        double started = Math.Max(r.Weapon.autoFireAsource1!.StartedAt, r.Weapon.autoFireAsource2!.StartedAt);
        Assert.Equal(audioAtShot, started, 1.0 / 60);
    }

    [Fact]
    public void Without_a_second_shot_source_the_weapon_makes_one_and_the_two_take_turns()
    {
        var (r, shots) = Automatic();
        var holder = r.Weapon.weaponObj!;
        int sources = holder.GetComponents<AudioSource>().Length;
        r.Weapon.autoFireAsource2 = null;
        var starts = HoldAndCollectStarts(r, 0.5f);

        var made = r.Weapon.autoFireAsource2;
        Assert.NotNull(made);
        Assert.Equal(sources + 1, holder.GetComponents<AudioSource>().Length);
        Assert.NotSame(r.Weapon.autoFireAsource1, made);
        Assert.Equal(0f, made.SpatialBlend);
        Assert.Equal(shots.Count, starts.Count);
    }
}
