using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// The delayed entrance of a dialog's buttons: while enabled, each time its object appears the buttons stay
/// hidden and locked for <see cref="delay"/> seconds, then fade in. It runs on real time, so it works under the
/// frozen world of the pause dialog too. The dialogs enable it when the ad configuration asks for the delay.
/// </summary>
public sealed class DialogButtonsReveal : Logic, IEnableHook, IFrameHook
{
    public float delay = 1.5f;
    public float fadeTime = 0.35f;

    private float _elapsed;

    public void OnEnabled()
    {
        _elapsed = 0f;
        Apply(0f);
    }

    public void OnFrame()
    {
        if (_elapsed > delay + fadeTime) return;
        _elapsed += Time.UnscaledDeltaTime;
        Apply(fadeTime <= 0f ? (_elapsed >= delay ? 1f : 0f) : Math.Clamp((_elapsed - delay) / fadeTime, 0f, 1f));
    }

    private void Apply(float alpha)
    {
        var group = GetComponent<WidgetGroup>();
        if (group is null) return;
        group.Alpha = alpha;
        group.Interactable = alpha >= 1f;
        group.BlocksRaycasts = alpha >= 1f;
    }
}
