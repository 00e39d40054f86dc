using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// The level's countdown. The scene controller enables it when play starts and disables it when the level is
/// won. It counts the level's limit down in scaled time (so it stands still while the world is frozen), shows the
/// time left as minutes and seconds, and when time runs out, once per expiry, shows the time's-up line, swaps the
/// failure dialog's title to time's up and hands the failure to the scene controller.
/// </summary>
public sealed class TimeController : Logic, IStartHook, IFrameHook
{
    public const string TimeUpMessage = "Time's Up You Are Late ";

    /// <summary>The HUD clock.</summary>
    public Text? timecounterText;
    /// <summary>The time's-up line; its parent object is shown when time runs out.</summary>
    public Text? TimeUptext;
    /// <summary>Whole seconds per level index, read at the index modulo 25.</summary>
    public int[] timeToCompleteLevels = new int[25];
    /// <summary>Seconds left.</summary>
    public float timeToCompleteLevel;
    /// <summary>The element of <see cref="timeToCompleteLevels"/> in use.</summary>
    public int remainder;
    /// <summary>Swapped when time runs out: <see cref="fail"/> hidden, <see cref="timeee"/> shown.</summary>
    public SceneObject? fail, timeee;

    /// <summary>The expiry has been handled; false at every start of the countdown.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool isTimeOver;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool isTimeOver { get => HeldState.isTimeOver; set => HeldState.isTimeOver = value; }

    private int _shownMinutes = -1, _shownSeconds = -1;

    public void OnStarted()
    {
        remainder = GlobalScripts.CurrLevelIndex % 25;
        // A negative index (never set by the game) would give a negative remainder; read it from the other end.
        if (remainder < 0) remainder += 25;
        if ((uint)remainder < (uint)timeToCompleteLevels.Length) timeToCompleteLevel = timeToCompleteLevels[remainder];
        else
        {
            Log.Error($"TimeController: the scene gives {timeToCompleteLevels.Length} time limits, none for element {remainder}; the level has no time.");
            timeToCompleteLevel = 0f;
        }
        isTimeOver = false;
    }

    public void OnFrame()
    {
        float t = timeToCompleteLevel;
        int seconds = (int)t % 60;
        int minutes = (int)MathF.Abs(t / 60f);
        if (t >= 0f) timeToCompleteLevel = t - Time.DeltaTime;
        if (timeToCompleteLevel < 0f && !isTimeOver)
        {
            var parent = TimeUptext.Alive() ? TimeUptext!.Transform.Parent?.SceneObject : null;
            if (parent.Alive()) parent!.SetActive(true);
            if (TimeUptext.Alive()) TimeUptext!.Value = TimeUpMessage;
            Game_Script_Krt.instance?.OnFailAfter(0f);
            isTimeOver = true;
            if (fail.Alive()) fail!.SetActive(false);
            if (timeee.Alive()) timeee!.SetActive(true);
        }
        ShowClock(minutes, seconds);
    }

    /// <summary>Restarts the clock at 10 s; a second expiry fails the level again.</summary>
    public void starton_failtime()
    {
        timeToCompleteLevel = 10f;
        isTimeOver = false;
    }

    /// <summary>"0" + minutes + ":" + seconds with a leading 0 below 10: 01:35, 00:09, 010:05.</summary>
    public static string ClockText(int minutes, int seconds)
    {
        // PERF: every text of the first ten minutes is made once, all together, so a running clock allocates nothing.
        if (minutes is >= 0 and < 10 && seconds is >= 0 and < 60)
        {
            var table = _clockTexts ??= MakeClockTexts();
            return table[minutes * 60 + seconds];
        }
        return MakeClockText(minutes, seconds);
    }

    private static string[]? _clockTexts;

    private static string[] MakeClockTexts()
    {
        var t = new string[600];
        for (int i = 0; i < t.Length; i++) t[i] = MakeClockText(i / 60, i % 60);
        return t;
    }

    private static string MakeClockText(int minutes, int seconds) =>
        "0" + minutes.ToString(CultureInfo.InvariantCulture) + ":" +
        (seconds < 10 ? "0" + seconds.ToString(CultureInfo.InvariantCulture) : seconds.ToString(CultureInfo.InvariantCulture));

    private void ShowClock(int minutes, int seconds)
    {
        // PERF: the clock text is rebuilt only when the shown time changes, not every frame.
        if (!timecounterText.Alive() || (minutes == _shownMinutes && seconds == _shownSeconds)) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        timecounterText!.Value = ClockText(minutes, seconds);
    }
}
