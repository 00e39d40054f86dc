using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>
/// The scene's sky: which element of the level setup's sky list is in use and the material object behind it.
/// Level setup writes it; the renderer reads <see cref="Material"/> (or listens to <see cref="Changed"/>) and
/// draws that sky. One per engine (<see cref="For"/>).
/// </summary>
public sealed class SceneSky
{
    /// <summary>The sky element in use; −1 until a level sets one.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>The sky material the renderer should draw (whatever the renderer put in the sky list).</summary>
    public object? Material { get; private set; }

    public event Action<SceneSky>? Changed;

    public void Set(int index, object? material)
    {
        Index = index;
        Material = material;
        Changed?.Invoke(this);
    }

    /// <summary>The engine's sky, registered on first use.</summary>
    public static SceneSky For(EngineContext engine)
    {
        var sky = engine.GetService<SceneSky>();
        if (sky is not null) return sky;
        sky = new SceneSky();
        engine.SetService(sky);
        return sky;
    }
}
