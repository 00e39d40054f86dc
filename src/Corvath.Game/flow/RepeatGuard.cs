namespace Corvath.Game.Flow;

/// <summary>
/// Tells a result that a caller repeats on every frame (a schedule made anew each frame, say) from one
/// reported again now and then. Calls within one frame count once; from the third frame in a row on, the call
/// is a flood and the dialogs ignore it until a frame passes without one.
/// </summary>
internal struct RepeatGuard
{
    private const int FloodStreak = 3;
    private int _lastFrame;
    private int _streak;

    /// <summary>Notes a call in <paramref name="frame"/>; true when it belongs to an every-frame flood.</summary>
    public bool IsFlood(int frame)
    {
        if (_streak > 0 && frame == _lastFrame) return _streak >= FloodStreak;
        _streak = _streak > 0 && frame == _lastFrame + 1 ? _streak + 1 : 1;
        _lastFrame = frame;
        return _streak >= FloodStreak;
    }
}
