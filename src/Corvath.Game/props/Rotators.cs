#pragma warning disable CS8981 // the scenes know these components by their lower-case names
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Props;

/// <summary>Turns an icon about its own up axis at 50 degrees per second.</summary>
public sealed class ObjectRotaion : Logic, IFrameHook
{
    public const float DegreesPerSecond = 50f;

    public void OnFrame() => Transform.Rotate(Vec.Up, DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Turns about its own z axis by <see cref="rotationSpeed"/> degrees every physics step while <see cref="rotate"/> is set.</summary>
public sealed class Rotator : Logic, IPhysicsStepHook
{
    /// <summary>Degrees per physics step.</summary>
    public float rotationSpeed;
    public bool rotate = true;

    public void OnPhysicsStep()
    {
        if (rotate) Transform.Rotate(Vec.Forward, rotationSpeed);
    }
}

/// <summary>Spins a UI image about its own z axis at <see cref="speed"/> degrees per second.</summary>
public sealed class imagerotate : Logic, IFrameHook
{
    /// <summary>Degrees per second.</summary>
    public int speed;

    public void OnFrame() => Transform.Rotate(Vec.Forward, Time.DeltaTime * speed);
}

/// <summary>Spins a planet about its own z axis at <see cref="speed"/> degrees per second.</summary>
public sealed class planetrotate : Logic, IFrameHook
{
    /// <summary>Degrees per second.</summary>
    public int speed;

    public void OnFrame() => Transform.Rotate(Vec.Forward, Time.DeltaTime * speed);
}

/// <summary>
/// Turns about its own y axis by <see cref="speed"/> degrees every frame. The step is not scaled by time, so the
/// prop turns faster at higher frame rates; the scenes were tuned that way.
/// </summary>
public sealed class rotation : Logic, IFrameHook
{
    /// <summary>Degrees per frame.</summary>
    public float speed;

    public void OnFrame() => Transform.Rotate(Vec.Up, speed);
}

/// <summary>Turns about its own x axis by <see cref="speed"/> degrees every frame (not scaled by time).</summary>
public sealed class rotation1 : Logic, IFrameHook
{
    /// <summary>Degrees per frame.</summary>
    public float speed;

    public void OnFrame() => Transform.Rotate(Vec.Right, speed);
}

/// <summary>Turns about its own z axis by <see cref="speed"/> degrees every frame (not scaled by time).</summary>
public sealed class rotation2 : Logic, IFrameHook
{
    /// <summary>Degrees per frame.</summary>
    public float speed;

    public void OnFrame() => Transform.Rotate(Vec.Forward, speed);
}
