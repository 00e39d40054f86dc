using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;
using Corvath.Game.Props;

namespace Corvath.Game.Tests.Props;

public class RotatorTests
{
    /// <summary>Adds the named prop and gives it a quarter turn per frame (or per second for the timed ones).</summary>
    private static Logic SpawnQuarterTurn(PropsFixture f, string kind) => kind switch
    {
        "rotation" => Set(f.Spawn<rotation>(), r => r.speed = 90f),
        "rotation1" => Set(f.Spawn<rotation1>(), r => r.speed = 90f),
        "rotation2" => Set(f.Spawn<rotation2>(), r => r.speed = 90f),
        "imagerotate" => Set(f.Spawn<imagerotate>(), r => r.speed = 90),
        "planetrotate" => Set(f.Spawn<planetrotate>(), r => r.speed = 90),
        _ => throw new ArgumentException(kind),
    };

    private static T Set<T>(T c, Action<T> set) { set(c); return c; }

    private static Vector3 Axis(char name) => name switch { 'x' => Vec.Right, 'y' => Vec.Up, _ => Vec.Forward };

    // A quarter turn in the left-handed frame: yaw takes forward to right, pitch takes forward down, roll takes right up.
    [Theory]
    [InlineData("rotation", 'z', 1f, 0f, 0f)]
    [InlineData("rotation1", 'z', 0f, -1f, 0f)]
    [InlineData("rotation2", 'x', 0f, 1f, 0f)]
    [InlineData("imagerotate", 'x', 0f, 1f, 0f)]
    [InlineData("planetrotate", 'x', 0f, 1f, 0f)]
    public void AQuarterTurnTurnsTheRightAxisTheRightWay(string kind, char probe, float x, float y, float z)
    {
        var f = new PropsFixture(frameDelta: 0.25f);
        var prop = SpawnQuarterTurn(f, kind);
        // Per-frame props need one frame; the per-second ones need four frames of a quarter second.
        int frames = kind.StartsWith("rotation") ? 1 : 4;
        f.Host.Step(frames);
        PropsFixture.Near(new Vector3(x, y, z), prop.Transform.Rotation.Rotate(Axis(probe)));
    }

    [Fact]
    public void PerFrameRotationTurnsFasterAtHigherFrameRates()
    {
        float TurnAfterOneSecond(float fps)
        {
            var f = new PropsFixture(frameDelta: 1f / fps);
            var r = f.Spawn<rotation>();
            r.speed = 0.5f;
            f.Host.Step((int)fps);
            return Quat.Angle(Quaternion.Identity, r.Transform.Rotation);
        }
        Assert.Equal(15f, TurnAfterOneSecond(30f), 2);
        Assert.Equal(30f, TurnAfterOneSecond(60f), 2);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void TimedRotationsTurnAsFarAtAnyFrameRate(float fps)
    {
        var f = new PropsFixture(frameDelta: 1f / fps);
        var icon = f.Spawn<ObjectRotaion>();
        var planet = f.Spawn<planetrotate>();
        planet.speed = 20;
        f.Host.Step((int)fps);
        Assert.Equal(ObjectRotaion.DegreesPerSecond, Quat.Angle(Quaternion.Identity, icon.Transform.Rotation), 1);
        PropsFixture.Near(Quat.AngleAxis(50f, Vec.Up).Rotate(Vec.Forward), icon.Transform.Forward, 1e-3f);
        Assert.Equal(20f, Quat.Angle(Quaternion.Identity, planet.Transform.Rotation), 1);
    }

    [Theory]
    [InlineData(true, 2f, 40f)]   // two physics steps a frame for ten frames
    [InlineData(false, 2f, 0f)]
    public void RotatorTurnsOncePerPhysicsStepWhileSwitchedOn(bool rotate, float degreesPerStep, float expectedDegrees)
    {
        var f = new PropsFixture(frameDelta: 0.25f);
        f.Engine.Time.FixedDeltaTime = 0.125f;
        var r = f.Spawn<Rotator>();
        r.rotate = rotate;
        r.rotationSpeed = degreesPerStep;
        f.Host.Step(); // the start frame
        var before = r.Transform.Rotation;
        f.Host.Step(10);
        var turned = Quaternion.Inverse(before) * r.Transform.Rotation;
        // About its own z axis: right swings toward up.
        PropsFixture.Near(Quat.AngleAxis(expectedDegrees, Vec.Forward).Rotate(Vec.Right), turned.Rotate(Vec.Right), 1e-3f);
        Assert.Equal(expectedDegrees, Quat.Angle(Quaternion.Identity, turned), 1);
    }
}
