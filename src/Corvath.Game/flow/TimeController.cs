using Corvath.Engine;
using Corvath.Engine.UI;

namespace Corvath.Game.Flow;

/// <summary>
/// The level's countdown. The scene controller enables it when play starts and disables it when the level is
/// won. This is the plain version: it counts <see cref="timeToCompleteLevel"/> down in scaled time and, once,
/// when it runs out, swaps the failure dialog's title to time's up and hands the failure to the controller.
/// </summary>
public sealed class TimeController : Behaviour, IStart, IUpdate
{
    /// <summary>Seconds left.</summary>
    public float timeToCompleteLevel = 180f;
    /// <summary>The HUD clock, when the scene has one.</summary>
    public Text? timecounterText;
    /// <summary>Swapped when time runs out: <see cref="fail"/> hidden, <see cref="timeee"/> shown.</summary>
    public GameObject? fail, timeee;

    /// <summary>The expiry has been handled.</summary>
    public static bool isTimeOver;

    private int _shownSeconds = -1;

    public void Start() => isTimeOver = false;

    public void Update()
    {
        float t = timeToCompleteLevel;
        if (t >= 0f) timeToCompleteLevel = t - Time.DeltaTime;
        if (timeToCompleteLevel < 0f && !isTimeOver)
        {
            isTimeOver = true;
            Game_Script_Krt.instance?.OnFailAfter(0f);
            if (fail.Alive()) fail!.SetActive(false);
            if (timeee.Alive()) timeee!.SetActive(true);
        }
        // PERF: the clock text is rebuilt only when the shown second changes, not every frame.
        int whole = Math.Max(0, (int)t);
        if (whole != _shownSeconds && timecounterText.Alive())
        {
            _shownSeconds = whole;
            timecounterText!.Value = $"{whole / 60:00}:{whole % 60:00}";
        }
    }
}
