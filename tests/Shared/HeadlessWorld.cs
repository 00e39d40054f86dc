using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;

namespace Corvath.Testing;

/// <summary>
/// The host set-up every headless test world shares: a <see cref="HeadlessHost"/> with the options the world asks
/// for (exceptions rethrown unless it says otherwise), the scenes it registers, and the loads that bring one in.
/// A world registers its scenes in its constructor and calls <see cref="Open"/>; tests then step it, run it for a
/// while and look its objects up.
/// </summary>
internal abstract class HeadlessWorld
{
    protected HeadlessWorld(EngineOptions? options = null, float frameDelta = 1f / 60f)
    {
        Host = new HeadlessHost(options ?? new EngineOptions { RethrowExceptions = true }, frameDelta);
    }

    public HeadlessHost Host { get; }
    public EngineContext Engine => Host.Engine;
    public Scene ActiveScene => Engine.Scenes.ActiveScene;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs whole frames for this many seconds of unscaled time.</summary>
    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Loads a registered scene and runs the frames that build it (the load takes effect in the first).</summary>
    protected void Open(string scene, int frames = 1)
    {
        if (!Engine.Scenes.Load(scene)) throw new InvalidOperationException($"No scene '{scene}' is registered.");
        Host.Step(frames);
    }

    /// <summary>Loads the scene at a build position and runs the frames that build it.</summary>
    protected void Open(int buildIndex, int frames = 1)
    {
        if (!Engine.Scenes.Load(buildIndex)) throw new InvalidOperationException($"No scene at build position {buildIndex}.");
        Host.Step(frames);
    }

    /// <summary>An object of the active scene by name, inactive ones included.</summary>
    public SceneObject Object(string name) =>
        ActiveScene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"No object '{name}' in {ActiveScene.Name}.");
}
