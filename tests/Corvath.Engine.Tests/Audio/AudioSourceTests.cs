/*
 * Exercises AudioSource through scheduling, playing, pausing, looping, stopping, disabling and
 * copying, on a headless engine with no sound device. Each test builds its own AudioFixture, gives
 * the source a clip of constant level, and moves time on with Step (frames) or RunFor (seconds).
 * The results are read from the source's own state and from the mixer's voice count, which shows
 * whether voices were really let go.
 */
using Corvath.Engine.Audio;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_play_at_on_the_audio_clock_starts_within_one_buffer_of_the_requested_time()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(1f);
        // The target is relative to the clock because the fixture has already run one step. The
        // two runs below, 0.2 s and then 0.1 s more, fall on either side of the 0.2537 s delay.
        double at = Time.AudioClock + 0.2537;
        f.Source.PlayScheduled(at);
        Assert.True(f.Source.IsPlaying); // scheduled counts as playing
        f.RunFor(0.2f);
        // While the start is pending, StartedAt reads -1 and the position stays at 0, although
        // IsPlaying is already true.
        Assert.Equal(-1, f.Source.StartedAt);
        Assert.Equal(0f, f.Source.PlaybackTime);
        f.RunFor(0.1f);
        double oneBuffer = 512.0 / f.Audio.Mixer.SampleRate;
        Assert.InRange(f.Source.StartedAt, at - oneBuffer, at + oneBuffer);
        // The position counts from the requested time: about 0.3 - 0.2537 = 0.046 s has played,
        // compared to two decimals.
        Assert.Equal(Time.AudioClock - at, f.Source.PlaybackTime, 2);
    }

    [Fact]
    public void A_play_at_a_time_already_passed_starts_at_once()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(1f);
        f.RunFor(0.5f);
        // The clock is past 0.5 s here, so 0.1 lies behind it. After one step the position must be
        // one frame's time and not 0.4 s or more: a late start does not skip into the clip.
        f.Source.PlayScheduled(0.1);
        f.Step();
        Assert.Equal(f.Test.Engine.Time.UnscaledDeltaTime, f.Source.PlaybackTime, 3);
    }

    [Fact]
    public void Two_one_shots_overlap_and_a_new_play_cuts_only_the_main_clip()
    {
        var f = new AudioFixture();
        var shot = AudioFixture.Constant(0.5f);
        f.Source.Clip = AudioFixture.Constant(2f);
        f.Source.PlayOneShot(shot);
        f.Step(6);
        f.Source.PlayOneShot(shot, 0.5f);
        f.Source.Play();
        f.Step();
        // Two one-shots and the main clip make three voices.
        Assert.Equal(3, f.Audio.Mixer.VoiceCount);
        f.Source.Play(); // restarts the main clip; the one-shots go on
        f.Step();
        // Still three: the restarted main voice takes the place of the old one and adds no fourth.
        Assert.Equal(3, f.Audio.Mixer.VoiceCount);
        Assert.Equal(2, f.Source.OneShots.Count(v => !v.Done));
    }

    [Fact]
    public void Without_a_device_is_playing_ends_one_clip_length_after_the_start()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(0.5f);
        f.Source.Play();
        // The checks at 0.45 s and 0.55 s bracket the 0.5 s length of the clip.
        f.RunFor(0.45f);
        Assert.True(f.Source.IsPlaying);
        f.RunFor(0.1f);
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0, f.Audio.Mixer.VoiceCount);
    }

    [Theory]
    [InlineData(2f, 0.22f)]   // double speed: half as long
    [InlineData(0.5f, 0.95f)] // half speed: twice as long
    public void Pitch_changes_how_long_a_clip_plays(float pitch, float stillPlayingAt)
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(0.5f);
        f.Source.Pitch = pitch;
        f.Source.Play();
        // A 0.5 s clip lasts 0.5 / pitch: 0.25 s at pitch 2, checked at 0.22 and 0.29 s, and 1 s
        // at pitch 0.5, checked at 0.95 and 1.02 s.
        f.RunFor(stillPlayingAt);
        Assert.True(f.Source.IsPlaying);
        f.RunFor(0.07f);
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_stop_ends_it_and_its_one_shots()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(0.3f);
        f.Source.Loop = true;
        f.Source.Play();
        f.Source.PlayOneShot(AudioFixture.Constant(5f));
        f.RunFor(1f);
        Assert.True(f.Source.IsPlaying);
        // After 1 s the 0.3 s clip has wrapped three times, so the position must be folded back
        // into one clip length.
        Assert.InRange(f.Source.PlaybackTime, 0f, 0.3f);
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
        // IsPlaying drops within the Stop call itself, while the mixer's count is read after one
        // more step. The 5 s one-shot would still be sounding if Stop ended only the main clip.
        f.Step();
        Assert.Equal(0, f.Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_play_resumes_from_it()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(1f);
        f.Source.Play();
        f.RunFor(0.3f);
        f.Source.Pause();
        float held = f.Source.PlaybackTime;
        Assert.False(f.Source.IsPlaying);
        f.RunFor(0.5f);
        // Compared exactly, since a paused position must not drift at all.
        Assert.Equal(held, f.Source.PlaybackTime);
        f.Source.Play();
        f.RunFor(0.2f);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(held + 0.2f, f.Source.PlaybackTime, 2);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_its_sound()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(3f);
        f.Source.Play();
        f.Step();
        f.Source.Enabled = false;
        f.Step();
        Assert.Equal(0, f.Audio.Mixer.VoiceCount);

        f.Source.Enabled = true;
        f.Source.Play();
        f.Step();
        SceneObject.Destroy(f.Source.SceneObject);
        f.Step();
        Assert.Equal(0, f.Audio.Mixer.VoiceCount);
        Assert.Equal(0, f.Audio.SourceCount);
    }

    [Fact]
    public void A_source_without_a_clip_stays_silent()
    {
        var f = new AudioFixture();
        f.Source.Play();
        // A null one-shot, like Play with no clip set, is accepted and starts no voice.
        f.Source.PlayOneShot(null);
        f.Step();
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0, f.Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void A_copied_source_has_its_own_voices()
    {
        var f = new AudioFixture();
        f.Source.Clip = AudioFixture.Constant(2f);
        // Only a one-shot runs on the original, so the last assertion also shows that a one-shot
        // alone makes IsPlaying true.
        f.Source.PlayOneShot(f.Source.Clip);
        var copy = SceneObject.Copy(f.Source.SceneObject).GetComponent<AudioSource>()!;
        Assert.Empty(copy.OneShots);
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(f.Source.IsPlaying);
    }
}
