using Corvath.Engine.Core;
using Corvath.Engine.Services;

namespace Corvath.Engine.Hosting;

/// <summary>
/// Runs the engine's real frame loop without a window: a fixed frame delta, no drawing, silent audio and
/// scripted input. Tests build scenes and step them frame by frame with it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(EngineContext engine, float frameDelta = 1f / 60f)
    {
        Engine = engine;
        FrameDelta = frameDelta;
    }

    public HeadlessHost(EngineOptions? options = null, float frameDelta = 1f / 60f) : this(new EngineContext(options), frameDelta) { }

    public EngineContext Engine { get; }

    /// <summary>Unscaled seconds each frame advances.</summary>
    public float FrameDelta { get; set; }

    public void Step() => Frame();

    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Frame();
    }

    // With outside waits registered (OutsideWaits.Install), work begun in earlier frames is settled first.
    private void Frame()
    {
        OutsideWaits.Of(Engine)?.Settle(Engine.Log);
        Engine.Frame(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Engine.Time.UnscaledTime + seconds - 1e-9;
        while (Engine.Time.UnscaledTime < end && !Engine.QuitRequested) Frame();
    }

    /// <summary>Runs frames until the condition holds; returns false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return false;
            Frame();
        }
        return condition();
    }
}
