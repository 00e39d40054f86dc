using Corvath.Engine.Core;
using Corvath.Engine;

namespace QovAdSdk;

/// <summary>Shows the mini ads one at a time, the next one every <see cref="changeTime"/> seconds.</summary>
public sealed class SlideShow : Logic, IStartHook, IGuiPassHook
{
    public SceneObject?[] miniAd = [];
    public float changeTime = 5f;
    public int currentSlide;
    public float timeSinceLastSlide;
    public SceneObject? MiniAdPanel;

    public void OnStarted()
    {
        if (miniAd.Length == 0) return;
        currentSlide = Math.Clamp(currentSlide, 0, miniAd.Length - 1);
        HideAll();
        miniAd[currentSlide]?.SetActive(true);
    }

    // Counted per GUI pass; with one pass per frame that is once per frame.
    public void OnGuiPass()
    {
        if (miniAd.Length == 0) return;
        if (timeSinceLastSlide > changeTime)
        {
            timeSinceLastSlide = 0f;
            HideAll();
            currentSlide = currentSlide + 1 >= miniAd.Length ? 0 : currentSlide + 1;
            miniAd[currentSlide]?.SetActive(true);
        }
        timeSinceLastSlide += Time.DeltaTime;
    }

    public void HideMiniAd() => MiniAdPanel?.SetActive(false);

    private void HideAll()
    {
        foreach (var ad in miniAd) ad?.SetActive(false);
    }
}
