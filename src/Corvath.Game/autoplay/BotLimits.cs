namespace Corvath.Game.Autoplay;

/// <summary>
/// What the bot's hands and eyes can do: how fast it can turn the view, how long it takes to react to a new
/// target, how far off a target's middle it aims, and how steady the view must be before it fires. The levels are
/// tuned to be won within these; make a level easier, never the bot better.
/// </summary>
public sealed record BotLimits
{
    /// <summary>Fastest turn of the view, degrees per second (a brisk flick of the wrist).</summary>
    public float TurnRate { get; init; } = 360f;

    /// <summary>Seconds between a new target and the first move toward it.</summary>
    public float ReactionTime { get; init; } = 0.25f;

    /// <summary>
    /// Seconds the turn needs to close most of the gap once it moves: the share of the angle left taken each frame is
    /// 1 − e^(−frame time / this), so the view eases in instead of landing in one frame.
    /// </summary>
    public float EaseTime { get; init; } = 0.04f;

    /// <summary>The aim point lies up to this share of the target's apparent radius off its middle, drawn per shot.</summary>
    public float AimError { get; init; } = 0.3f;

    /// <summary>Aim error never below this, in degrees (the steadiest hand still shakes).</summary>
    public float MinAimErrorDegrees { get; init; } = 0.004f;

    /// <summary>The shot goes when the sights are within this share of the target's apparent radius of the aim point.</summary>
    public float FireTolerance { get; init; } = 0.2f;

    /// <summary>Frames in a row the sights must stay within the tolerance before the trigger is pulled.</summary>
    public int SteadyFrames { get; init; } = 2;

    public static BotLimits Default { get; } = new();
}
