using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Engine.Tests;

/// <summary>A headless engine with one scene built by the test.</summary>
internal sealed class TestEngine : HeadlessWorld
{
    public TestEngine(Action<Scene>? build = null, float frameDelta = 1f / 60f, bool rethrow = true)
        : base(new EngineOptions { RethrowExceptions = rethrow }, frameDelta)
    {
        Engine.Scenes.Add("Test", s => build?.Invoke(s));
        Engine.Scenes.Add("Other", _ => { });
        Open(0);
    }
}

/// <summary>A headless engine whose preferences go to the given storage, with an empty "Test" scene loaded.</summary>
internal sealed class TestEngineWithStorage : HeadlessWorld
{
    public TestEngineWithStorage(Storage.IPreferenceStorage storage)
        : base(new EngineOptions { RethrowExceptions = true, PreferenceStorage = storage })
    {
        Engine.Scenes.Add("Test", _ => { });
        Engine.Scenes.Add("Other", _ => { });
        Open(0);
    }
}
