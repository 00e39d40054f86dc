/*
 * Tests the aircraft's flight rules in a SkyWorld, where nothing but an optional wall can touch
 * it. Each test builds its own world, sets buttons, axes or keys on the scripted pad, steps at 60
 * frames a second and reads the plane's fields, animators, audio or body. Forward is toward −x and
 * forward speed is negative, so a smaller number is a faster aircraft and comparisons read the
 * other way round. Held input stays down until it is released, which is why tests let go before
 * checking how the aircraft settles.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Game.Vehicles;
using static Corvath.Game.Vehicles.SPARTA_PLANE_SCRIPT;

namespace Corvath.Game.Tests.Vehicles;

public class FlightTests
{
    /// <summary>
    /// Heading in degrees. It can wrap round, so compare two readings with DeltaAngle and not by
    /// subtraction: from 350 to 10 is a turn of 20, not −340.
    /// </summary>
    private static float Yaw(SkyWorld w) => w.Plane.Transform.EulerAngles.Y;

    // Throttle and brake patterns: (button, frames) held one after the other.
    public static TheoryData<string, (GamepadButton Button, int Frames)[]> Patterns => new()
    {
        { "full throttle for ten seconds", [(GamepadButton.Y, 600)] },
        { "brake from rest", [(GamepadButton.A, 300)] },
        { "throttle, then brake hard", [(GamepadButton.Y, 200), (GamepadButton.A, 400)] },
        { "throttle, coast, throttle", [(GamepadButton.Y, 90), (GamepadButton.Back, 200), (GamepadButton.Y, 400)] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ForwardSpeedNeverPassesTopSpeedNorGoesBackwards(string pattern, (GamepadButton Button, int Frames)[] steps)
    {
        // The range is checked after each frame, so a brief overshoot fails even if the speed
        // recovers later. Min keeps the fastest value because speeds are negative, and the
        // full-throttle pattern must land exactly on −0.5, which shows that the limit is reached
        // as well as respected.
        var w = new SkyWorld();
        float fastest = 0f;
        foreach (var (button, frames) in steps)
        {
            w.Hold(button);
            for (int i = 0; i < frames; i++)
            {
                w.Step();
                Assert.InRange(w.Plane.forward_speed, -0.5f, 0f);
                fastest = MathF.Min(fastest, w.Plane.forward_speed);
            }
            // Released before the next step begins, so that two buttons of a pattern are never
            // down together.
            w.Hold(button, false);
        }
        if (pattern.StartsWith("full")) Assert.Equal(-0.5f, fastest);
    }

    [Fact]
    public void ThrottleFromRestTakesOffPastTheFlyingSpeedAndLettingGoHoldsIt()
    {
        var w = new SkyWorld();
        w.Hold(GamepadButton.Y);
        float before = 0f;
        while (!w.Plane.is_flying)
        {
            // Keeps the speed from before the step, so that when the loop ends it holds the last
            // value on the ground. With FlyingSpeed at −0.08, a before of −0.079 and a speed of
            // −0.081 afterwards would pass: take-off falls in the very frame that crosses the
            // threshold.
            before = w.Plane.forward_speed;
            w.Step();
            Assert.True(w.Engine.Time.FrameCount < 600, "never took off");
        }
        Assert.True(before >= FlyingSpeed, "airborne only once past the flying speed");
        Assert.True(w.Plane.forward_speed < FlyingSpeed);
        w.Hold(GamepadButton.Y, false);
        // Measured from the moment the throttle comes off: 600 frames at 0.08 should cover about
        // 48 units, compared to the nearest whole unit because the speed still has to settle.
        var from = w.Position;
        w.Step(600);
        Assert.True(w.Plane.is_flying);
        Assert.Equal(FlyingSpeed, w.Plane.forward_speed, 3);
        // Still flying forward, nose toward −x, at about the flying speed per frame.
        Assert.Equal(600 * -FlyingSpeed, from.X - w.Position.X, 0);
    }

    [Theory]
    [InlineData(60, false)]   // not yet past −0.08: drag brings it to a stop
    [InlineData(110, true)]   // past it: airborne, and never slower than −0.08
    public void AfterTheThrottleComesOffOnlyAnAirborneAircraftKeepsMoving(int throttleFrames, bool airborne)
    {
        // The 1200 frames, 20 seconds, give drag time to finish, so the speed can be compared with
        // its resting value: zero on the ground, FlyingSpeed in the air.
        var w = new SkyWorld();
        w.Press(GamepadButton.Y, throttleFrames);
        w.Step(1200);
        Assert.Equal(airborne, w.Plane.is_flying);
        Assert.Equal(airborne ? FlyingSpeed : 0f, w.Plane.forward_speed, 3);
    }

    /// <summary>
    /// The door and both cannons in one array, so that a single comparison shows whether all three
    /// moved together.
    /// </summary>
    private static bool[] Bay(SkyWorld w) =>
        [w.Aircraft.GetBool(WeaponsDoorBool), w.Plane.spartacannonanim1!.GetBool(CannonBool), w.Plane.spartacannonanim2!.GetBool(CannonBool)];

    [Theory]
    [InlineData(new[] { 5 }, true)]                 // one press opens
    [InlineData(new[] { 5, 5 }, false)]             // a second, separate press closes
    [InlineData(new[] { 5, 5, 5 }, true)]
    [InlineData(new[] { 100 }, true)]               // held: toggles once, stays open
    [InlineData(new[] { 5, 100 }, false)]           // held for the second press: closes once, stays closed
    public void TheBayTogglesOncePerSeparatePress(int[] holds, bool open)
    {
        // Ten released frames after each hold let the next one count as a new press. For { 5, 100
        // } the first hold opens the bay and the second closes it, and the remaining frames of the
        // long hold must not open it again.
        var w = new SkyWorld();
        Assert.Equal([false, false, false], Bay(w));
        foreach (int frames in holds)
        {
            w.Press(GamepadButton.X, frames);
            w.Step(10);
        }
        Assert.Equal([open, open, open], Bay(w));
        // The plane's own toggle state has to agree with the animators: 1 while the bay is open, 0
        // while it is closed.
        Assert.Equal(open ? 1 : 0, w.Plane.xbutton_current);
    }

    [Fact]
    public void TheCannonsAreTheNamedObjectsAndTheirAnimatorsComeFromThem()
    {
        // The two animators must differ and belong to their own cannon; a lookup that found the
        // same one twice would leave the other cannon unmoved.
        var w = new SkyWorld();
        Assert.Equal(CannonName1, w.Plane.spartacannon1!.Name);
        Assert.Equal(CannonName2, w.Plane.spartacannon2!.Name);
        Assert.NotSame(w.Plane.spartacannonanim1, w.Plane.spartacannonanim2);
        Assert.Same(w.Plane.spartacannon1.GetComponent<Animator>(), w.Plane.spartacannonanim1);
        Assert.Equal(CameraRigName, w.Plane.plane_camera_parent!.Name);
    }

    [Fact]
    public void EachGearPressFlipsTheWheelsOnceTheDelayHasRunOut()
    {
        // The delay is 60 frames here. The second press starts 5 frames after the first and is
        // ignored; the third starts at frame 70 and is accepted. Its 120-frame hold outlasts the
        // delay, so a gear that answered to the held button would have had time to flip again.
        var w = new SkyWorld();
        Assert.True(w.Aircraft.GetBool(WheelsBool));          // down at start
        w.Press(GamepadButton.DpadDown, 5);
        Assert.False(w.Aircraft.GetBool(WheelsBool));         // up
        w.Press(GamepadButton.DpadDown, 5);                   // too soon: the one-second delay still runs
        Assert.False(w.Aircraft.GetBool(WheelsBool));
        w.Step(60);
        w.Press(GamepadButton.DpadDown, 120);                 // held long: one flip only
        Assert.True(w.Aircraft.GetBool(WheelsBool));
        w.Step(60);
        Assert.True(w.Aircraft.GetBool(WheelsBool));
    }

    [Theory]
    [InlineData(GamepadButton.LeftBumper, -0.2f)]
    [InlineData(GamepadButton.RightBumper, 0.2f)]
    public void BumpersYawAFifthOfADegreeAFrame(GamepadButton bumper, float perFrame)
    {
        var w = new SkyWorld();
        w.Hold(bumper);
        w.Step(2);                                            // the turn set in one frame is applied in the next
        float y0 = Yaw(w);
        w.Step(100);
        // 100 frames at 0.2° make 20°, negative for the left bumper; the signed difference checks
        // the direction as well as the size.
        Assert.Equal(100 * perFrame, Mathx.DeltaAngle(y0, Yaw(w)), 2);
        Assert.Equal(perFrame, w.Plane.yaw_speed);
        Assert.True(w.Aircraft.GetBool(bumper == GamepadButton.LeftBumper ? YawLeftBool : YawRightBool));
        w.Hold(bumper, false);
        w.Step(2);
        Assert.Equal(0f, w.Plane.yaw_speed);
        Assert.False(w.Aircraft.GetBool(YawLeftBool) || w.Aircraft.GetBool(YawRightBool));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, -1f)]
    public void TheCameraRigFollowsTheAircraftTurnedByTheRightStick(float across, float up)
    {
        // The 30 frames of yaw turn the aircraft by about 6°, so a rig that followed the stick but
        // ignored the aircraft's heading would fail. Full stick adds 179°, across about Y and up
        // about Z.
        var w = new SkyWorld();
        w.Press(GamepadButton.RightBumper, 30);               // some yaw of its own first
        w.Pad.SetPadAxis(GamepadAxis.RightX, across);
        w.Pad.SetPadAxis(GamepadAxis.RightY, up);
        w.Step(3);
        var rig = w.Plane.plane_camera_parent!.Transform;
        var expected = Quat.Euler(w.Plane.Transform.EulerAngles + new Vector3(0f, 179f * across, 179f * up));
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product; 0.9999 allows an error of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Rotation)) > 0.9999f, $"rig {rig.EulerAngles}");
        Assert.True(Vector3.Distance(w.Position, rig.Position) < 1e-3f);
    }

    [Fact]
    public void EnginePitchStartsAtTwoRisesWhileAcceleratingInFlightAndSettlesWhenLetGo()
    {
        // EnginePitch is the plane's own figure and may climb to about 3.1, while the audio source
        // stops at 3, so the two are checked separately. The highest value is gathered over the
        // whole run because the peak need not fall on the last frame.
        var w = new SkyWorld();
        var audio = w.Plane.GetComponent<AudioSource>()!;
        Assert.Equal(2f, w.Plane.EnginePitch);
        Assert.Equal(0.2f, audio.Volume);
        w.Hold(GamepadButton.Y);
        float highest = 0f;
        for (int i = 0; i < 600; i++)
        {
            w.Step();
            highest = MathF.Max(highest, w.Plane.EnginePitch);
        }
        Assert.InRange(highest, 3.09f, 3.12f);
        Assert.Equal(3f, audio.Pitch);                        // the mixer's ceiling
        w.Hold(GamepadButton.Y, false);
        w.Step(300);
        Assert.Equal(2.5f, w.Plane.EnginePitch, 1);
        Assert.Equal(0.2f, audio.Volume);
    }

    [Fact]
    public void SticksRollAndPitchAndReachTheAnimatorEveryTwentiethOfASecond()
    {
        // Five frames last about 0.083 s, enough for one animator update at 0.05 s. The animator
        // receives the stick values, 1 and −1, whereas the roll speed is 2° a frame.
        var w = new SkyWorld();
        w.Pad.SetPadAxis(GamepadAxis.LeftX, 1f);
        w.Pad.SetPadAxis(GamepadAxis.LeftY, -1f);
        w.Step(5);
        Assert.Equal(2f, w.Plane.roll_speed);
        Assert.Equal(-1f, w.Plane.pitch_speed);
        Assert.Equal(-1f, w.Aircraft.GetFloat(PitchFloat));
        Assert.Equal(1f, w.Aircraft.GetFloat(RollFloat));
        var before = w.Plane.Transform.Rotation;
        w.Step(10);
        float turned = Quat.Angle(before, w.Plane.Transform.Rotation);
        // Roll and pitch combine to √5, about 2.24° a frame, so ten frames turn some 22.4°, inside
        // the 20 to 23 allowed.
        Assert.InRange(turned, 10 * 2f, 10 * 2.3f);            // about √(2² + 1²) degrees a frame
    }

    [Theory]
    [InlineData(0)]       // a contact at rest
    [InlineData(160)]     // and one at speed, after take-off
    public void AnyContactPutsTheAircraftBackAtItsStartPointStill(int throttleFrames)
    {
        // The wall is 2 thick and centred 40 ahead, so its near face lies 39 from the start.
        var w = new SkyWorld(wallAhead: 40f);
        w.Pad.SetPadAxis(GamepadAxis.LeftX, 0.2f);             // rolled a little on the way in
        w.Press(GamepadButton.Y, Math.Max(1, throttleFrames));
        w.Pad.SetPadAxis(GamepadAxis.LeftX, 0f);
        // Without throttle the aircraft would not reach the wall, so it is set down with its
        // centre on the near face and already overlaps it.
        if (throttleFrames == 0) w.Plane.Transform.Position = SPARTA_PLANE_SCRIPT.StartPoint - new Vector3(39f, 0f, 0f);
        // The cap ends the loop if no contact comes. At the least flying speed 1200 frames cover
        // about 96 units, more than twice the way to the wall.
        int frames = 0;
        while (w.Plane.Resets == 0 && frames++ < 1200) w.Step();
        Assert.True(w.Plane.Resets >= 1);     // the hull and the wings may both report the touch
        Assert.Equal(0f, w.Plane.forward_speed);
        Assert.False(w.Plane.is_flying);
        // Nothing carries over from the crash: it stays at the start point, level and still.
        w.Step(120);
        Assert.True(Vector3.Distance(StartPoint, w.Position) < 1e-3f, $"drifted to {w.Position}");
        Assert.True(Quat.Angle(Quaternion.Identity, w.Plane.Transform.Rotation) < 0.01f, $"turned to {w.Plane.Transform.EulerAngles}");
        Assert.Equal(Vector3.Zero, w.Body.Velocity);
        Assert.Equal(Vector3.Zero, w.Body.AngularVelocity);
        Assert.False(w.Body.UseGravity);
    }

    [Fact]
    public void DragStopsTheAircraftWithoutPushingItBackwards()
    {
        var w = new SkyWorld();
        // Taking off a full frame's drag here would carry the speed past zero to a positive value,
        // which is backward motion; it must stop at exactly 0 and stay there.
        w.Plane.forward_speed = -0.00005f;                     // less than one frame's drag from a stop
        var at = w.Position;
        w.Step();
        Assert.Equal(0f, w.Plane.forward_speed);
        w.Step(10);
        Assert.Equal(0f, w.Plane.forward_speed);
        Assert.True(w.Position.X <= at.X, "moved backwards");
    }

    [Theory]
    [InlineData("LeftShift", "throttle")]
    [InlineData("LeftControl", "brake")]
    [InlineData("Q", "yaw left")]
    [InlineData("E", "yaw right")]
    [InlineData("G", "gear")]
    [InlineData("B", "bay")]
    [InlineData("D", "roll")]
    [InlineData("W", "pitch")]
    [InlineData("L", "look")]
    public void TheKeyboardFliesItAsThePadDoes(string key, string action)
    {
        // Thirty frames are half a second, less than the gear's one-second delay, so a held G
        // flips the wheels once.
        var w = new SkyWorld();
        Assert.True(w.Pad.SetKey(key, true));
        w.Step(30);
        var p = w.Plane;
        // The action picks the field that the key should have moved. Roll, pitch and look are
        // checked for direction and a minimum size, not for an exact value. A new row needs a
        // matching case here.
        switch (action)
        {
            case "throttle": Assert.True(p.is_accelerating && p.forward_constant < 0f); break;
            case "brake": Assert.True(p.forward_constant > 0f); break;
            case "yaw left": Assert.Equal(-0.2f, p.yaw_speed); break;
            case "yaw right": Assert.Equal(0.2f, p.yaw_speed); break;
            case "gear": Assert.False(w.Aircraft.GetBool(WheelsBool)); break;
            case "bay": Assert.True(w.Aircraft.GetBool(WeaponsDoorBool)); break;
            case "roll": Assert.True(p.roll_speed > 1f); break;
            case "pitch": Assert.True(p.pitch_speed > 0.5f); break;   // W pushes the nose down
            case "look": Assert.True(Mathx.DeltaAngle(p.Transform.EulerAngles.Y, p.plane_camera_parent!.Transform.EulerAngles.Y) > 60f); break;
        }
    }

    [Fact]
    public void AFrozenWorldHoldsTheAircraftWhereItIs()
    {
        // After 150 frames of throttle the aircraft is airborne and would go on moving by itself,
        // at least 4.8 units in the next 60 frames. An unchanged position therefore comes from the
        // zero time scale and not from drag.
        var w = new SkyWorld();
        w.Press(GamepadButton.Y, 150);
        w.Engine.Time.ScaleRequests.Set("test", 0f);
        var at = w.Position;
        w.Step(60);
        Assert.Equal(at, w.Position);
    }
}
