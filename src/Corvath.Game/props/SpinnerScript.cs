using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Props;

/// <summary>A loading spinner: a radial-fill image that fills once every <see cref="time"/> seconds, then starts over.</summary>
public sealed class SpinnerScript : Logic, IStartHook, IFrameHook
{
    public Image? circularSilder;
    /// <summary>Seconds per turn.</summary>
    public float time = 1.5f;

    public void OnStarted()
    {
        GameTimeScale.Reset();
        if (circularSilder.Alive()) circularSilder!.FillAmount = 0f;
    }

    public void OnFrame()
    {
        if (!circularSilder.Alive() || time <= 0f) return;
        float fill = circularSilder!.FillAmount + Time.DeltaTime / time;
        circularSilder.FillAmount = fill >= 1f ? 0f : fill;
    }
}
