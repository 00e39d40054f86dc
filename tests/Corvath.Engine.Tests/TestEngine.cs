using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Engine.Tests;

/// <summary>A headless engine with one scene built by the test.</summary>
internal sealed class TestEngine
{
    public readonly HeadlessHost Host;
    public EngineContext Engine => Host.Engine;

    public TestEngine(Action<Scene>? build = null, float frameDelta = 1f / 60f, bool rethrow = true)
    {
        Host = new HeadlessHost(new EngineOptions { RethrowExceptions = rethrow }, frameDelta);
        Engine.Scenes.Add("Test", s => build?.Invoke(s));
        Engine.Scenes.Add("Other", _ => { });
        Engine.Scenes.Load(0);
        Host.Step(); // the load takes effect in this frame
    }

    public void Step(int frames = 1) => Host.Step(frames);
}

/// <summary>A headless engine whose preferences go to the given storage, with an empty "Test" scene loaded.</summary>
internal sealed class TestEngineWithStorage
{
    public readonly HeadlessHost Host;
    public EngineContext Engine => Host.Engine;

    public TestEngineWithStorage(Storage.IPreferenceStorage storage)
    {
        Host = new HeadlessHost(new EngineOptions { RethrowExceptions = true, PreferenceStorage = storage });
        Engine.Scenes.Add("Test", _ => { });
        Engine.Scenes.Add("Other", _ => { });
        Engine.Scenes.Load(0);
        Host.Step();
    }
}
