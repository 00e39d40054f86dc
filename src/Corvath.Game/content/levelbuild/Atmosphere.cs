using System.Runtime.CompilerServices;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The air of a place: ambient light, fog, and whether it is indoors (the sky then lights nothing). On the
/// root of every environment template and of a level template that brings its own ground. Ambient light and
/// fog belong to the scene, not to objects, so the latest enabled atmosphere of a scene is the one in force
/// (a level's own, copied after its environment, replaces the environment's); <see cref="SkySun"/> applies it
/// together with the sky.
/// </summary>
public sealed class Atmosphere : Logic, IEnableHook, IDisableHook
{
    private static readonly ConditionalWeakTable<Scene, List<Atmosphere>> ByScene = new();

    public Color Ambient = new(0.4f, 0.42f, 0.46f);
    public Color FogColour = new(0.7f, 0.75f, 0.8f);
    /// <summary>Exponential fog density per metre; 0 for clear air.</summary>
    public float FogDensity;
    /// <summary>The fog takes the sky's horizon colour (outdoors), so it matches the time of day.</summary>
    public bool FollowSky = true;
    public bool Indoors;

    /// <summary>Bumps whenever the atmosphere in force may have changed (an enable or disable anywhere).</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public int Changes;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static int Changes { get => HeldState.Changes; private set => HeldState.Changes = value; }

    /// <summary>The atmosphere in force in a scene: the last one enabled that is still enabled, or null.</summary>
    public static Atmosphere? Current(Scene? scene)
    {
        if (scene is null || !ByScene.TryGetValue(scene, out var list) || list.Count == 0) return null;
        return list[^1];
    }

    void IEnableHook.OnEnabled()
    {
        if (SceneObject.Scene is not { } scene) return;
        var list = ByScene.GetValue(scene, _ => new List<Atmosphere>());
        list.Remove(this);
        list.Add(this);
        Changes++;
    }

    void IDisableHook.OnDisabled()
    {
        if (SceneObject.Scene is { } scene && ByScene.TryGetValue(scene, out var list)) list.Remove(this);
        Changes++;
    }
}
