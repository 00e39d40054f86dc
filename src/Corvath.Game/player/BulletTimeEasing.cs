using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// The time-scale easing of the player's bullet time, without the bullet-time key (that comes with the player's
/// controls): while the game runs (time scale above 0) the physics step follows the time scale, and a slowed time
/// scale (the target camera's 0.001, say) moves back toward 1 by three times the frame's scaled delta, snapping to 1
/// within 0.05. Pausing (time scale 0) stops the easing; it resumes after un-pausing.
/// </summary>
public sealed class BulletTimeEasing : Logic, IStartHook, IFrameHook
{
    /// <summary>The physics step length at start; the step is this times the time scale.</summary>
    public float initialFixedTime;

    public void OnStarted() => initialFixedTime = Time.FixedDeltaTime;

    public void OnFrame()
    {
        float scale = Time.TimeScale;
        if (scale <= 0f) return;
        Time.FixedDeltaTime = initialFixedTime * scale;
        if (MathF.Abs(scale - 1f) > 0.05f) Time.TimeScale = Mathx.MoveTowards(scale, 1f, Time.DeltaTime * 3f);
        else if (scale != 1f) Time.TimeScale = 1f;
    }
}
