using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// What the game flow needs from audio: a clip played once on an object's audio source, and starting or stopping
/// the clip an object's own source carries (the main camera's music). The audio system registers an
/// implementation as an engine service; without one the flow runs silent.
/// </summary>
public interface IFlowSounds
{
    /// <summary>Plays the named clip once on the object's audio source (adding one if it has none).</summary>
    void PlayOneShot(SceneObject source, string clip);

    /// <summary>Stops the object's audio source, if it has one.</summary>
    void Stop(SceneObject source);

    /// <summary>Starts the object's audio source playing its own clip, if it has one.</summary>
    void Play(SceneObject source);
}

/// <summary>Static helpers that reach the registered <see cref="IFlowSounds"/>; empty clip names are skipped.</summary>
public static class FlowSounds
{
    public static void PlayOneShot(Component owner, string? clip)
    {
        if (string.IsNullOrEmpty(clip)) return;
        owner.Engine.GetService<IFlowSounds>()?.PlayOneShot(owner.SceneObject, clip);
    }

    /// <summary>Stops the main camera's audio source when there is a main camera.</summary>
    public static void StopMainCamera(EngineContext engine)
    {
        var cam = engine.Scenes.ActiveScene.FindTagged(GameTags.MainCamera);
        if (cam.Alive()) engine.GetService<IFlowSounds>()?.Stop(cam!);
    }

    /// <summary>Starts the main camera's audio source when there is a main camera.</summary>
    public static void PlayMainCamera(EngineContext engine)
    {
        var cam = engine.Scenes.ActiveScene.FindTagged(GameTags.MainCamera);
        if (cam.Alive()) engine.GetService<IFlowSounds>()?.Play(cam!);
    }
}
