using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Player;

/// <summary>
/// The time-scale easing of the player's bullet time, without the bullet-time key (that comes with the player's
/// controls): while the game runs (time scale above 0) the physics step follows the time scale, and a slowed time
/// scale (the target camera's 0.001, say) moves back toward 1 by three times the frame's scaled delta, snapping to 1
/// within 0.05. Pausing (time scale 0) stops the easing; it resumes after un-pausing.
/// The easing takes slow motion over into its own request (<see cref="GameTimeScale.BulletTime"/>) and ends it at 1;
/// it never touches a scale a dialog, the pause or a freeze holds, so it cannot undo one made after the slow motion.
/// </summary>
public sealed class BulletTimeEasing : Logic, IStartHook, IFrameHook, IDestroyHook
{
    /// <summary>The physics step length at start; the step is this times the time scale.</summary>
    public float initialFixedTime;

    public void OnStarted() => initialFixedTime = Time.FixedDeltaTime;

    /// <summary>
    /// The step follows the slow motion; leaving the scene in the middle of it (pause, then the main menu) must not
    /// hand the tiny step to the next scene, whose player would take it for its normal one.
    /// </summary>
    public void OnDestroyed()
    {
        if (initialFixedTime > 0f) Time.FixedDeltaTime = initialFixedTime;
    }

    public void OnFrame()
    {
        var requests = Time.ScaleRequests;
        float scale = requests.Scale;
        if (scale <= 0f) return;
        Time.FixedDeltaTime = initialFixedTime * scale;
        if (scale == 1f) return;
        string? owner = requests.Winner;
        if (!GameTimeScale.IsEasable(owner)) return;

        float eased = MathF.Abs(scale - 1f) > 0.05f ? Mathx.MoveTowards(scale, 1f, Time.DeltaTime * 3f) : 1f;
        // Taken over: the slow motion is the easing's from now on, and ends with it.
        if (owner != GameTimeScale.BulletTime) requests.Clear(owner!);
        if (eased == 1f) requests.Clear(GameTimeScale.BulletTime);
        else requests.Adjust(GameTimeScale.BulletTime, eased);
    }
}
