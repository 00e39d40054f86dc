using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// The progress of a mission screen's loading panel: a bar that fills over the load delay, a percentage and a
/// spinning ring. It starts counting when the panel is shown; it only shows progress and decides nothing.
/// </summary>
public sealed class LoadingPanelAnimator : Logic, IEnableHook, IFrameHook
{
    public Image? bar;
    public Text? percentText;
    public Transform? ring;
    public float duration = 10f;
    public float ringSpeed = 300f;

    private float _elapsed;
    private int _shownPercent = -1;

    public void OnEnabled()
    {
        _elapsed = 0f;
        _shownPercent = -1;
    }

    // PERF: runs every frame while loading; the text is rebuilt only when the shown number changes.
    public void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        float progress = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        if (bar.Alive()) bar!.FillAmount = progress;
        int percent = (int)MathF.Round(progress * 100f);
        if (percent != _shownPercent && percentText.Alive())
        {
            _shownPercent = percent;
            percentText!.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        }
        if (ring.Alive()) ring!.Rotate(new Vector3(0f, 0f, -ringSpeed * Time.UnscaledDeltaTime));
    }
}
