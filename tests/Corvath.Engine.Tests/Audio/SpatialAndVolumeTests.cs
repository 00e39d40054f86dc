/*
 * Tests how loud a sound arrives in each ear, how volume settings reach it, and who is listening.
 * The first tests call the static functions of Spatial with fixed distances and poses; later ones
 * go through AudioFixture, where changed volumes show on the voice after the next step.
 * ListenerAndInstallTests does without the fixture, so that adding an AudioSource is what brings
 * in the audio system.
 */
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests.Audio;

public class SpatialAndVolumeTests
{
    /// <summary>
    /// With a minimum of 3 and a maximum of 500, the logarithmic curve is 3 / d: 3 / 6 = 0.5 and 3
    /// / 30 = 0.1. At 500 that would still give 0.006, so the expected 0 needs an explicit cut. The
    /// linear curve is (500 - d) / 497, so 251.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Rolloff.Logarithmic, 1f)]
    [InlineData(3f, Rolloff.Logarithmic, 1f)]
    [InlineData(6f, Rolloff.Logarithmic, 0.5f)]
    [InlineData(30f, Rolloff.Logarithmic, 0.1f)]
    [InlineData(500f, Rolloff.Logarithmic, 0f)]
    [InlineData(3f, Rolloff.Linear, 1f)]
    [InlineData(251.5f, Rolloff.Linear, 0.5f)]
    [InlineData(600f, Rolloff.Linear, 0f)]
    public void Attenuation_is_full_within_the_minimum_distance_and_silent_at_the_maximum(float d, Rolloff r, float expected) =>
        Assert.Equal(expected, Spatial.Attenuation(d, 3f, 500f, r), 4);

    [Fact]
    public void A_positional_sound_to_the_listeners_right_is_louder_in_the_right_ear()
    {
        var listener = new ListenerPose(Vector3.Zero, Quaternion.Identity);
        // A distance of 2 lies within the minimum of 3, so nothing is lost to distance and
        // direction alone makes the ears differ.
        var (l, r) = Spatial.Gains(1f, 0f, 1f, new Vector3(2, 0, 0), listener, 3f, 500f, Rolloff.Logarithmic);
        Assert.True(r > l);
        // Turning the listener to face the sound (yaw +90 turns forward toward +X) centres it.
        var facing = new ListenerPose(Vector3.Zero, Maths.Quat.Euler(new Vector3(0, 90, 0)));
        var (l2, r2) = Spatial.Gains(1f, 0f, 1f, new Vector3(2, 0, 0), facing, 3f, 500f, Rolloff.Logarithmic);
        Assert.Equal(l2, r2, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]    // flat: distance does not matter
    [InlineData(1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 0.55f, 0.55f)]
    public void Spatial_blend_mixes_flat_and_positional_parts(float blend, float expectL, float expectR)
    {
        // Straight ahead, so both ears are equal. At 30 the positional part is 3 / 30 = 0.1, and a
        // blend of 0.5 gives 0.5 * 1 + 0.5 * 0.1 = 0.55.
        var ahead = new Vector3(0, 0, 30);
        var (l, r) = Spatial.Gains(1f, 0f, blend, ahead, ListenerPose.Origin, 3f, 500f, Rolloff.Logarithmic);
        Assert.Equal(expectL, l, 3);
        Assert.Equal(expectR, r, 3);
    }

    /// <summary>
    /// Pan lowers the ear it moves away from and leaves the other at 1: at 0.5 the left falls to 1
    /// - 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    public void Stereo_pan_turns_one_ear_down(float pan, float l, float r) =>
        Assert.Equal((l, r), Spatial.Pan(pan));

    [Fact]
    public void Master_and_group_volumes_scale_sources_and_persist_in_the_preferences()
    {
        var f = new AudioFixture();
        f.Audio.MasterVolume = 0.5f;
        f.Audio.SetGroupVolume(AudioGroup.Music, 0.5f);
        f.Source.Group = AudioGroup.Music;
        f.Source.Volume = 0.8f;
        f.Source.Clip = AudioFixture.Constant(2f);
        f.Source.Play();
        f.Step();
        var v = f.Source.MainVoice!;
        // Master, group and source volumes multiply: 0.5 * 0.5 * 0.8 = 0.2. With the source at 0.4
        // the same voice drops to 0.1 below.
        Assert.Equal(0.2f, v.GainL, 4);
        Assert.Equal(0.5f, f.Test.Engine.Preferences.GetFloat(AudioSystem.MasterKey));
        // A group that was not set stays at 1, so the Music setting has not spread.
        Assert.Equal(1f, f.Audio.GroupVolume(AudioGroup.Effects));

        f.Source.Volume = 0.4f; // settings apply to what is already playing
        f.Step();
        Assert.Equal(0.1f, v.GainL, 4);
        f.Source.Mute = true;
        f.Step();
        Assert.Equal(0f, v.GainL);
    }

    [Fact]
    public void A_point_sound_plays_once_fades_with_distance_and_stops_with_the_scene()
    {
        var f = new AudioFixture();
        var listenerObj = new SceneObject("Ears");
        listenerObj.AddComponent<AudioListener>();
        f.Step();
        PositionalSound.PlayAt(AudioFixture.Constant(0.5f), new Vector3(0, 0, 1000));
        PositionalSound.PlayAt(AudioFixture.Constant(0.5f), new Vector3(0, 0, 2));
        PositionalSound.PlayAt(null, Vector3.Zero);
        f.Step();
        // Distance does not keep a sound from being counted, so the one at 1000 is included, while
        // the null clip adds nothing.
        Assert.Equal(2, f.Audio.PointSoundCount);
        f.RunFor(0.6f);
        Assert.Equal(0, f.Audio.PointSoundCount);

        // A 5 s clip could not end by itself within the next two steps, so the scene load must be
        // what stops it.
        PositionalSound.Play(AudioFixture.Constant(5f), Vector3.Zero);
        f.Step();
        f.Test.Engine.Scenes.Load(1);
        f.Step();
        Assert.Equal(0, f.Audio.PointSoundCount);
        Assert.Equal(0, f.Audio.Mixer.VoiceCount);
    }
}

public class ListenerAndInstallTests
{
    [Fact]
    public void Without_a_listener_the_main_camera_hears_and_a_listener_takes_over_when_enabled()
    {
        var test = new TestEngine();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(5, 0, 0);
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>(); // installs the silent audio system
        var audio = test.Engine.GetService<AudioSystem>()!;
        Assert.Equal(new Vector3(5, 0, 0), audio.Listener.Position);

        var ears = new SceneObject("Ears");
        ears.Transform.Position = new Vector3(0, 3, 0);
        ears.AddComponent<AudioListener>();
        // No step runs between these changes and checks, so the listener has to be current as soon
        // as it is asked for.
        Assert.Equal(new Vector3(0, 3, 0), audio.Listener.Position);
        ears.SetActive(false);
        Assert.Equal(new Vector3(5, 0, 0), audio.Listener.Position);
        Assert.NotNull(speaker);
    }
}
