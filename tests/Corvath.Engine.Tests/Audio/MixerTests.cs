/*
 * Tests AudioMixer by its rendered samples and clock readings, and then the reuse of its voices.
 * The sample tests begin voices, pull blocks through RenderBlocks and look at exact frames; output
 * is interleaved stereo, so frame n sits at index 2n (left) and 2n + 1 (right). The clock tests
 * require that time does not run back, even when a device takes over from the engine and is
 * released again. VoiceReuseTests goes through sources and point sounds and counts allocated bytes
 * after a warm-up.
 */
using Corvath.Engine.Audio;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests.Audio;

public class MixerTests
{
    private const int Block = 512;

    /// <summary>
    /// Each Render call continues where the last one ended, so on a fresh mixer the position in the
    /// array equals the device frame, at two floats per frame.
    /// </summary>
    private static float[] RenderBlocks(AudioMixer m, int blocks)
    {
        var all = new float[blocks * Block * 2];
        for (int b = 0; b < blocks; b++) m.Render(all.AsSpan(b * Block * 2, Block * 2), Block);
        return all;
    }

    [Theory]
    [InlineData(0.1037)]
    [InlineData(0.0)]
    [InlineData(0.0107)] // exactly on a block boundary (512 / 48000 ≈ 0.010667)
    public void A_scheduled_voice_sounds_from_its_frame_on_the_device_clock(double at)
    {
        var m = new AudioMixer(48000);
        m.Begin(AudioFixture.Constant(1f), at, 1f, false, 1f, 1f);
        var output = RenderBlocks(m, 20);
        // The clip's level is never 0, so the first non-zero sample marks the start; halving its
        // index turns it into a frame number.
        int first = Array.FindIndex(output, s => s != 0f) / 2;
        // 0.1037 s gives 4977.6, rounded to frame 4978, and 0.0107 s gives 513.6, so frame 514,
        // two frames into the second block.
        long expected = (long)Math.Round(at * 48000);
        Assert.InRange(first, expected - Block, expected + Block);
        Assert.Equal(expected, first); // in fact sample exact
    }

    [Fact]
    public void Overlapping_voices_add_up_and_each_ends_with_its_clip()
    {
        var m = new AudioMixer(48000);
        var clip = AudioFixture.Constant(0.02f, 0.25f); // 960 frames
        // A null start time means at once. This voice covers frames 0 to 959 and the next one 480
        // to 1439, so frames 100, 600, 1200 and 1500 below fall in the first, both, the second and
        // neither.
        m.Begin(clip, null, 1f, false, 1f, 0.5f);
        m.Begin(clip, 480 / 48000.0, 1f, false, 1f, 0.5f);
        var o = RenderBlocks(m, 4);
        Assert.Equal(0.25f, o[100 * 2], 5);          // one voice, left
        Assert.Equal(0.5f, o[600 * 2], 5);           // both
        Assert.Equal(0.25f, o[600 * 2 + 1], 5);      // both, right at half gain
        Assert.Equal(0.25f, o[1200 * 2], 5);         // the first has ended
        Assert.Equal(0f, o[1500 * 2]);
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_and_a_lower_rate_clip_is_resampled()
    {
        var m = new AudioMixer(48000);
        var stereo = AudioClip.FromSamples("lr", [0.5f, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f], 48000, 2);
        m.Begin(stereo, null, 1f, false, 1f, 1f);
        var o = RenderBlocks(m, 1);
        Assert.Equal((0.5f, -0.5f), (o[0], o[1]));

        var slow = AudioClip.FromSamples("slow", Enumerable.Repeat(0.1f, 24000).ToArray(), 24000); // 1 s at 24 kHz
        var m2 = new AudioMixer(48000);
        m2.Begin(slow, null, 1f, false, 1f, 1f);
        // AdvanceTo moves time and retires voices without rendering. Reading one clip frame per
        // output frame would end this clip at 0.5 s, so a voice still alive at 0.99 s shows that
        // the clip's own rate is respected.
        m2.AdvanceTo(0.99);
        Assert.Equal(1, m2.VoiceCount);
        m2.AdvanceTo(1.01);
        Assert.Equal(0, m2.VoiceCount);
    }

    [Fact]
    public void The_device_clock_is_monotonic_and_runs_at_most_one_block_ahead_of_the_mix()
    {
        var m = new AudioMixer(48000) { DeviceDriven = true };
        var buffer = new float[Block * 2];
        double last = m.ClockSeconds;
        for (int i = 0; i < 50; i++)
        {
            m.Render(buffer, Block);
            double head = (double)m.HeadFrame / 48000;
            double t = m.ClockSeconds;
            Assert.True(t >= last);
            // The clock may run on between blocks, but by no more than the 512 frames of one
            // block, about 10.7 ms.
            Assert.InRange(t, head, head + (double)Block / 48000);
            last = t;
        }
    }

    [Fact]
    public void A_device_taking_over_continues_the_clock_from_the_engine()
    {
        var f = new AudioFixture();
        f.RunFor(1f);
        double before = Time.AudioClock;
        // From here on the mixer's clock follows Render calls, which the test makes itself in
        // place of a real device.
        f.Audio.UseDevice(new Nothing());
        Assert.True(Time.AudioClock >= before);
        f.Audio.Mixer.Render(new float[Block * 2], Block);
        // The 1e-9 allows for rounding in the conversion between frames and seconds.
        Assert.True(Time.AudioClock >= before + (double)Block / 48000 - 1e-9);
        // 200 blocks are 102400 frames, over 2 s at 48000 Hz, rendered without a single engine
        // step.
        for (int i = 0; i < 200; i++) f.Audio.Mixer.Render(new float[Block * 2], Block); // a device running ahead
        double withDevice = Time.AudioClock;
        f.Audio.ReleaseDevice();
        // On release the engine must carry on from the device's later time. Falling back to its
        // own would make the clock jump back and upset scheduled sounds.
        Assert.True(Time.AudioClock >= withDevice - 1e-9);
        f.Step();
        Assert.True(Time.AudioClock > withDevice);
    }

    private sealed class Nothing : IDisposable { public void Dispose() { } }
}

/// <summary>Voices are handed out again once their owners let go, so steady sound allocates nothing.</summary>
public sealed class VoiceReuseTests
{
    [Fact]
    public void Sounds_played_over_and_over_reuse_their_voices_and_each_source_keeps_its_own_start()
    {
        var f = new AudioFixture();
        var clip = AudioFixture.Constant(0.02f);
        // This source is the witness: if its voice were handed to one of the short sounds, its
        // StartedAt would change.
        var other = new SceneObject("Other").AddComponent<AudioSource>();
        other.Clip = AudioFixture.Constant(5f);
        other.PlayScheduled(f.Test.Engine.Time.AudioClock + 0.05);
        // Warm: the lists and the free voices reach their size.
        for (int i = 0; i < 20; i++)
        {
            f.Source.PlayOneShot(clip);
            PositionalSound.PlayAt(clip, System.Numerics.Vector3.Zero);
            f.Step(3);
        }
        double otherStart = other.StartedAt;
        Assert.True(otherStart > 0);

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. It is read after the warm-up, which pays for first-time allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            f.Source.PlayOneShot(clip);
            PositionalSound.PlayAt(clip, System.Numerics.Vector3.Zero);
            f.Step(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The long clip's voice was never handed to another sound.
        Assert.Equal(otherStart, other.StartedAt);
        Assert.True(other.IsPlaying);
    }

    [Fact]
    public void The_first_time_many_point_sounds_overlap_they_take_voices_made_before_play()
    {
        var f = new AudioFixture();
        // At 1 s, none of these clips ends during the burst, so no voice comes free and each sound
        // needs another spare one.
        var clip = AudioFixture.Constant(1f);
        // Warm the calls themselves with one sound that ends before the burst.
        PositionalSound.PlayAt(AudioFixture.Constant(0.01f), System.Numerics.Vector3.Zero);
        // Long enough for the 0.01 s sound to end and give its voice back, so that the full count
        // of spares is free.
        f.RunFor(0.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AudioMixer.SpareVoices; i++) PositionalSound.PlayAt(clip, new System.Numerics.Vector3(i, 0f, 0f));
        f.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(AudioMixer.SpareVoices, f.Audio.PointSoundCount);
    }
}
