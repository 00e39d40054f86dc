/*
 * Checks the sounds that SoundBank generates and how AudioSystem finds clips by name.
 * SoundBankTests reads one static bank shared by its tests, so they must leave its clips
 * unchanged, while ClipLibraryTests builds a new AudioFixture each time because it registers clips
 * of its own. A lookup tries the registered clips first and the bank second, and an unknown name
 * gives null.
 */
using Corvath.Engine.Audio;

namespace Corvath.Engine.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, and the bank
    /// would otherwise be generated again for every name below.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Create();

    [Theory]
    [InlineData("pistol_shot")] [InlineData("rifle_shot")] [InlineData("shotgun_shot")] [InlineData("bow_shot")]
    [InlineData("dry_click")] [InlineData("reload_out")] [InlineData("reload_in")] [InlineData("shell_insert")]
    [InlineData("glass_break")] [InlineData("glass_crack")] [InlineData("fruit_splat")] [InlineData("jump")]
    [InlineData("pain_big")] [InlineData("pain_little")] [InlineData("gasp")] [InlineData("heartbeat")]
    [InlineData("hit_marker")] [InlineData("ui_click")] [InlineData("jingle_success")] [InlineData("jingle_failure")]
    [InlineData("engine_drone")]
    public void Every_named_sound_is_audible_short_and_within_range(string name)
    {
        var clip = Bank[name];
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 0.02, 3.0);
        // The largest absolute sample: the lower bound catches a sound that is nearly silent, the
        // upper one a sound beyond full scale.
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
    }

    [Fact]
    public void Each_surface_has_distinct_footsteps_and_a_landing_and_unknown_tags_fall_back()
    {
        foreach (var surface in SoundBank.Surfaces)
        {
            var steps = Bank.Footsteps(surface);
            Assert.Equal(SoundBank.StepVariants, steps.Length);
            // Arrays are compared by content here, so two variants with equal samples in separate
            // arrays would fail.
            Assert.NotEqual(steps[0].Samples, steps[1].Samples);
            Assert.True(Bank.Landing(surface).Samples.Max(MathF.Abs) > steps[0].Samples.Max(MathF.Abs));
        }
        // The fallback returns the very clips of the Default surface, also for a null tag, whereas
        // the indexer gives null for a name it does not know.
        Assert.Same(Bank.Footsteps("Default")[2], Bank.Footsteps("Lava")[2]);
        Assert.Same(Bank.Landing("Default"), Bank.Landing(null));
        Assert.Null(Bank["no such sound"]);
    }

    [Fact]
    public void The_engine_drone_loops_without_a_click()
    {
        var s = Bank["engine_drone"]!.Samples;
        // When looped, the last sample is followed by the first. That jump may be no larger than
        // the largest one between neighbours inside the clip, or it would stand out as a click.
        float seam = MathF.Abs(s[0] - s[^1]);
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typicalStep);
    }

    [Fact]
    public void The_bank_is_the_same_every_time()
    {
        // A second bank built from scratch must match sample for sample, so any noise in a sound
        // has to be repeatable.
        var again = SoundBank.Create();
        Assert.Equal(Bank["glass_break"]!.Samples, again["glass_break"]!.Samples);
    }
}

public class ClipLibraryTests
{
    [Fact]
    public void Named_clips_come_from_the_registry_first_then_the_generated_bank()
    {
        var f = new AudioFixture();
        var mine = AudioFixture.Constant(0.1f);
        // The bank has a ui_click too, so getting this clip back proves that the registry wins.
        // The clip's own name is "const"; the name given here is what counts.
        f.Audio.RegisterClip(mine, "ui_click");
        Assert.Same(mine, f.Audio.FindClip("ui_click"));
        Assert.Same(f.Audio.Sounds["glass_break"], f.Audio.FindClip("glass_break"));
        Assert.Null(f.Audio.FindClip("no such sound"));
        Assert.Null(f.Audio.FindClip(null));

        f.Audio.SetGroupVolume(AudioGroup.Interface, 0.5f);
        Assert.True(f.Audio.PlayInterfaceSound("ui_click"));
        Assert.False(f.Audio.PlayInterfaceSound("missing"));
        // Only the call that found its clip added a point sound, and it counts without a step.
        Assert.Equal(1, f.Audio.PointSoundCount);
    }

    [Fact]
    public void A_clip_registered_to_be_made_later_is_made_when_first_found_and_once()
    {
        var f = new AudioFixture();
        int made = 0;
        var mine = AudioFixture.Constant(0.1f);
        f.Audio.RegisterClip("mine", new Lazy<AudioClip?>(() => { made++; return mine; }));
        f.Audio.RegisterClip("glass_break", new Lazy<AudioClip?>(() => null)); // nothing made: the bank's sound stands
        // Registering alone must not run the factory; the first FindClip does, and the second
        // reuses its result.
        Assert.Equal(0, made);
        Assert.Same(mine, f.Audio.FindClip("mine"));
        Assert.Same(mine, f.Audio.FindClip("mine"));
        Assert.Equal(1, made);
        Assert.Same(f.Audio.Sounds["glass_break"], f.Audio.FindClip("glass_break"));
        // A clip registered later under the same name replaces it.
        var other = AudioFixture.Constant(0.2f);
        f.Audio.RegisterClip(other, "mine");
        Assert.Same(other, f.Audio.FindClip("mine"));
    }
}
