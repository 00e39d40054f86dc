using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace QovAdSdk;

/// <summary>Fades the icon's UI image out to transparent or in to opaque white, in real time.</summary>
public sealed class ScreenFader : Logic, ICreateHook, IFrameHook
{
    public float fadeSpeed = 1.5f;
    public Image? FadeImg;
    public bool DoFade;
    public bool UnDoFade;

    public void OnCreated() => FadeImg ??= GetComponent<Image>();

    public void OnFrame()
    {
        if (FadeImg is null || (!DoFade && !UnDoFade)) return;
        float t = fadeSpeed * Time.UnscaledDeltaTime;
        FadeImg.Color = Color.Lerp(FadeImg.Color, DoFade ? Color.Clear : Color.White, t);
    }

    /// <summary>Starts the fade to transparent (and ends a fade-in).</summary>
    public void FadeOut(float speed)
    {
        fadeSpeed = speed;
        DoFade = true;
        UnDoFade = false;
    }

    /// <summary>Starts the fade to opaque white (and ends a fade-out).</summary>
    public void FadeIn(float speed)
    {
        fadeSpeed = speed;
        UnDoFade = true;
        DoFade = false;
    }
}
