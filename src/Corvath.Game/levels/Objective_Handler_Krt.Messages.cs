using Corvath.Engine;
using Corvath.Engine.Diagnostics;

namespace Corvath.Game.Levels;

// The highlighted message line and the re-arming of the ballistic hit receivers.
public sealed partial class Objective_Handler_Krt
{
    /// <summary>Shows <paramref name="text"/> as the highlighted line from 3 s to 15 s from now.</summary>
    public void checklastobjective(string text)
    {
        SetText(text);
        Invoke(nameof(on_highlightedtext), 3f);
        Invoke(nameof(off_highlightedtext), 15f);
    }

    /// <summary>Shows <paramref name="settext"/> (empty for null) as the highlighted line from 0.1 s to 5 s from now.</summary>
    public void settextontext(string? settext)
    {
        SetText(settext ?? "");
        Invoke(nameof(on_highlightedtext), 0.1f);
        Invoke(nameof(off_highlightedtext), 5f);
    }

    public void on_highlightedtext() => SetActive(HighlightLine, true);

    public void off_highlightedtext() => SetActive(HighlightLine, false);

    /// <summary>Lets the ballistic hit receivers report again.</summary>
    public void setcheck()
    {
        AS_BulletHiter.chek = true;
        Log.Info("Check= true");
    }

    private GameObject? HighlightLine =>
        lastcheckpointtext.Alive() ? lastcheckpointtext!.Transform.Parent?.GameObject : null;

    private void SetText(string text)
    {
        if (lastcheckpointtext.Alive()) lastcheckpointtext!.Value = text;
    }
}
