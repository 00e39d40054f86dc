/*
 * Plays clips on the fixture's model, some through an animation graph and some through a
 * ClipPlayer, and checks what they leave behind. Results are read from the Hand and Arm
 * transforms, from the members and recorded calls of the Receiver, and from the engine's log. Time
 * moves only when a test steps the fixture, so the expected values follow from the number of
 * frames; with the default frame time, 30 steps make half a second.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests.Animation;

public class ClipTests
{
    [Theory]
    [InlineData(1f / 60f, 0.25f)]
    [InlineData(1f / 7f, 0.25f)]
    [InlineData(0.3f, 0.25f)]
    [InlineData(1f / 60f, 0f)]   // on the loop seam: once per cycle, not twice
    [InlineData(0.3f, 0f)]
    public void A_clip_event_fires_once_per_loop_whatever_the_frame_time(float frameDelta, float eventTime)
    {
        var f = new AnimationFixture(frameDelta);
        var clip = AnimationFixture.Slide("walk", 0.5f, 1f, loop: true).Event(eventTime, "FootstepSfx");
        var c = new AnimationGraph();
        c.BaseLayer.AddState("Walk", clip);
        f.AddAnimator(c);
        // The clip lasts 0.5 s, so an event at 0.25 is due at 0.25, 0.75, 1.25 and 1.75 s, and one
        // at 0 is due at 0, 0.5, 1 and 1.5 s: four either way. Rounding gives 108 steps at 1/60 s,
        // 13 at 1/7 s and 6 at 0.3 s.
        f.Step((int)MathF.Round(1.8f / frameDelta)); // about 1.8 s: four passes through the event
        Assert.Equal(4, f.Receiver.Calls.Count);
    }

    [Fact]
    public void Events_at_the_start_and_at_the_end_of_a_clip_fire_with_their_argument()
    {
        var f = new AnimationFixture();
        // The second event sits exactly at the clip's length, so it must fire on the frame in
        // which the clip runs out, before the player drops it.
        var clip = AnimationFixture.Slide("once", 0.5f, 1f).Event(0f, "Say", "begin").Event(0.5f, "Say", "end");
        var player = f.Model.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        player.Play("once");
        f.RunFor(1f);
        Assert.Equal(new[] { "begin", "end" }, f.Receiver.Calls.Select(c => c.what));
        Assert.False(player.IsPlaying("once"));
    }

    [Fact]
    public void Clips_drive_child_transforms_and_component_members()
    {
        var f = new AnimationFixture();
        var clip = new AnimationClip("bob", 1f)
            .Position("Arm/Hand", (0f, Vector3.Zero), (1f, new Vector3(2, 0, 0)))
            .Rotation("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Scale("Arm", (0f, Vector3.One), (1f, new Vector3(3, 3, 3)))
            .Vector<Receiver>("", "camPosAnim", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)))
            .Float<Receiver>("", "pivot", (0f, 0f), (1f, 8f))
            .Float<Receiver>("", "Bob", (0f, 1f), (1f, -1f));
        var c = new AnimationGraph();
        c.BaseLayer.AddState("Bob", clip);
        f.AddAnimator(c);
        // Half a second into a one-second clip puts every curve midway: the turn from 0 to 90
        // degrees reads 45, the scale from 1 to 3 reads 2, and Bob, going from 1 to -1, reads 0.
        f.Step(30);
        Assert.Equal(1f, f.Hand.LocalPosition.X, 2);
        Assert.Equal(45f, f.Arm.LocalEulerAngles.Y, 1);
        Assert.Equal(2f, f.Arm.LocalScale.X, 2);
        Assert.Equal(2f, f.Receiver.camPosAnim.Y, 2);
        Assert.Equal(4f, f.Receiver.Pivot, 2);
        Assert.Equal(0f, f.Receiver.Bob, 2);
    }

    [Fact]
    public void Curves_that_name_missing_children_or_members_are_reported_and_ignored()
    {
        var f = new AnimationFixture();
        var clip = AnimationFixture.Slide("slide", 1f, 2f)
            .Position("Arm/Foot", (0f, Vector3.One))
            .Float<Receiver>("", "noSuchField", (0f, 1f))
            .Float<Receiver>("", "camPosAnim", (0f, 1f)); // wrong kind
        var c = new AnimationGraph();
        c.BaseLayer.AddState("S", clip);
        f.AddAnimator(c);
        f.Step(30);
        Assert.Equal(1f, f.Hand.LocalPosition.X, 2);
        // Three bad curves give three lines after 30 frames, so a curve is reported once and not
        // again on each frame. The good curve in the same clip still moves the hand.
        Assert.Equal(3, f.Test.Engine.Log.Lines.Count(l => l.Text.EndsWith("that curve is ignored.")));
    }

    [Fact]
    public void A_cross_fade_reaches_full_weight_after_its_time()
    {
        var f = new AnimationFixture();
        var player = f.Model.AddComponent<ClipPlayer>();
        player.AddClip(AnimationFixture.Hold("Idle", 0f));
        player.AddClip(AnimationFixture.Hold("Run", 10f));
        player.Play("Idle");
        f.Step();
        player.CrossFade("Run", 0.3f);
        // Nine frames are 0.15 s, half of the 0.3 s fade. The hand then stands midway between the
        // two held positions: 0 x 0.5 + 10 x 0.5 = 5.
        f.Step(9);
        Assert.Equal(0.5f, player["Run"]!.Weight, 2);
        Assert.Equal(5f, f.Hand.LocalPosition.X, 1);
        f.Step(9);
        // The weight is compared exactly: it must end on 1, and the clip faded out must have
        // stopped, or it would still pull the hand away from 10.
        Assert.Equal(1f, player["Run"]!.Weight);
        Assert.False(player.IsPlaying("Idle"));
        Assert.Equal(10f, f.Hand.LocalPosition.X, 3);
    }

    [Fact]
    public void A_queued_clip_follows_the_one_playing_and_plays_at_once_when_nothing_plays()
    {
        var f = new AnimationFixture();
        var player = f.Model.AddComponent<ClipPlayer>();
        player.AddClip(AnimationFixture.Slide("Shoot", 0.5f, 1f));
        player.AddClip(AnimationFixture.Hold("Idle", 7f));
        player["Shoot"]!.Speed = 0.5f; // lasts one second
        Assert.True(player.PlayQueued("Shoot"));
        Assert.True(player.IsPlaying("Shoot"));
        // Shoot is playing now, so Idle has to wait. It is still waiting after 0.9 s and has taken
        // over by 1.1 s, since Shoot ends at 1 s.
        player.PlayQueued("Idle");
        f.RunFor(0.9f);
        Assert.True(player.IsPlaying("Shoot"));
        Assert.False(player.IsPlaying("Idle"));
        f.RunFor(0.2f);
        Assert.True(player.IsPlaying("Idle"));
        Assert.False(player.IsPlaying("Shoot"));
        f.Step();
        Assert.Equal(7f, f.Hand.LocalPosition.X);
    }

    [Fact]
    public void Play_stops_the_others_without_rewinding_a_clip_already_playing()
    {
        var f = new AnimationFixture();
        var player = f.Model.AddComponent<ClipPlayer>();
        player.DefaultClip = AnimationFixture.Slide("Walk", 2f, 2f, loop: true);
        player.AddClip(AnimationFixture.Hold("Other", 5f));
        // DefaultClip was set after the component was added, so the test calls the hook itself to
        // get the automatic start.
        player.OnEnabled(); // plays the default clip automatically, as on creation
        f.RunFor(0.5f);
        double t = player["Walk"]!.Time;
        player.Play("Walk");
        // No frame passes between the two readings, so the times must be equal to the last digit;
        // a rewind would show as 0.
        Assert.Equal(t, player["Walk"]!.Time);
        player.Play("Other");
        Assert.False(player.IsPlaying("Walk"));
        Assert.False(player.Play("Missing"));
    }
}
