using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine;

namespace Corvath.Game.Levels;

// The highlighted message line and the re-arming of the ballistic hit receivers.
public sealed partial class Objective_Handler_Krt
{
    /// <summary>Shows <paramref name="text"/> as the highlighted line from 3 s to 15 s from now.</summary>
    public void checklastobjective(string text)
    {
        SetText(text);
        Schedule(nameof(on_highlightedtext), 3f);
        Schedule(nameof(off_highlightedtext), 15f);
    }

    /// <summary>Shows <paramref name="settext"/> (empty for null) as the highlighted line from 0.1 s to 5 s from now.</summary>
    public void settextontext(string? settext)
    {
        SetText(settext ?? "");
        Schedule(nameof(on_highlightedtext), 0.1f);
        Schedule(nameof(off_highlightedtext), 5f);
    }

    public void on_highlightedtext() => SetActive(HighlightLine, true);

    public void off_highlightedtext() => SetActive(HighlightLine, false);

    /// <summary>Lets the ballistic hit receivers report again.</summary>
    public void setcheck()
    {
        AS_BulletHiter.chek = true;
        Log.Info("Check= true");
    }

    private SceneObject? HighlightLine =>
        lastcheckpointtext.Alive() ? lastcheckpointtext!.Transform.Parent?.SceneObject : null;

    private void SetText(string text)
    {
        if (lastcheckpointtext.Alive()) lastcheckpointtext!.Value = text;
    }
}
