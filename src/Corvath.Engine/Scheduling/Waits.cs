namespace Corvath.Engine.Scheduling;

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class SecondsWait(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real (unscaled) time; runs at time scale 0 too.</summary>
public sealed class UnscaledSecondsWait(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume in the next physics step, after the physics-step hooks and before the simulation.</summary>
public sealed class PhysicsStepWait
{
    public static readonly PhysicsStepWait Instance = new();
}

/// <summary>Resume at the end of this frame, after the GUI passes.</summary>
public sealed class FrameEndWait
{
    public static readonly FrameEndWait Instance = new();
}

/// <summary>Resume in the first frame in which the condition holds (tested once per frame after the updates).</summary>
public sealed class UntilWait(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume in the first frame in which the condition no longer holds.</summary>
public sealed class WhileWait(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Anything a routine can wait on that decides for itself when it is done (a load, a web request).</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>
/// What a routine yields to pause: <c>yield return Wait.Seconds(2)</c>. Yielding null resumes next frame; yielding
/// another routine resumes when it ends.
/// </summary>
public static class Wait
{
    public static SecondsWait Seconds(float seconds) => new(seconds);
    public static UnscaledSecondsWait UnscaledSeconds(float seconds) => new(seconds);
    public static PhysicsStepWait NextPhysicsStep => PhysicsStepWait.Instance;
    public static FrameEndWait FrameEnd => FrameEndWait.Instance;
    public static UntilWait Until(Func<bool> condition) => new(condition);
    public static WhileWait While(Func<bool> condition) => new(condition);
}
