using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace QovAdSdk;

/// <summary>The radial progress of the native-ad panel: empty at start, full after <see cref="time"/> seconds.</summary>
public sealed class Healthbar_NativeAd : Logic, IStartHook, IFrameHook
{
    public Image? circularSilder;
    public float time = 5f;

    public void OnStarted()
    {
        if (circularSilder is not null) circularSilder.FillAmount = 0f;
    }

    public void OnFrame()
    {
        if (circularSilder is null || time <= 0f) return;
        circularSilder.FillAmount = Math.Min(1f, circularSilder.FillAmount + Time.DeltaTime / time);
    }
}
