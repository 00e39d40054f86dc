namespace Corvath.Game.Autoplay;

/// <summary>
/// The bot's turning hand: given how far the sights are off the aim point (yaw and pitch, degrees), how far to
/// turn the view this frame. It holds still for the reaction time after a new target, then eases toward the point
/// at no more than the turn rate. The caller turns the answer into mouse movement.
/// </summary>
public sealed class BotAim
{
    private readonly BotLimits _limits;
    private float _reactionLeft;

    public BotAim(BotLimits limits) => _limits = limits;

    /// <summary>True while the bot is still reacting to the last new target.</summary>
    public bool Reacting => _reactionLeft > 0f;

    /// <summary>A new target came into view: the hand waits the reaction time before it moves.</summary>
    public void NewTarget() => _reactionLeft = _limits.ReactionTime;

    /// <summary>Lets the hand act at once (the bot keeps watching a target it already reacted to).</summary>
    public void Ready() => _reactionLeft = 0f;

    /// <summary>The turn for one frame of <paramref name="dt"/> seconds toward an aim point that many degrees off.</summary>
    public (float yaw, float pitch) Step(float yawOff, float pitchOff, float dt)
    {
        if (dt <= 0f) return (0f, 0f);
        if (_reactionLeft > 0f)
        {
            _reactionLeft -= dt;
            return (0f, 0f);
        }
        float share = _limits.EaseTime > 0f ? 1f - MathF.Exp(-dt / _limits.EaseTime) : 1f;
        float yaw = yawOff * share, pitch = pitchOff * share;
        float length = MathF.Sqrt(yaw * yaw + pitch * pitch), most = _limits.TurnRate * dt;
        if (length > most)
        {
            float f = most / length;
            yaw *= f;
            pitch *= f;
        }
        return (yaw, pitch);
    }
}
