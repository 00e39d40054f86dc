using System.Runtime.CompilerServices;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>
/// Which element of level setup's sky list a scene uses, and the material behind it (level setup also puts a
/// rendering material into the scene's render settings, which is what the renderer draws). One per scene, so a
/// reload starts without one, like the render settings; reports and tests read <see cref="Index"/>.
/// </summary>
public sealed class SceneSky
{
    private static readonly ConditionalWeakTable<Scene, SceneSky> ByScene = new();

    /// <summary>The sky element in use; −1 until a level sets one.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>The element itself.</summary>
    public object? Material { get; private set; }

    public void Set(int index, object? material)
    {
        Index = index;
        Material = material;
    }

    public static SceneSky Of(Scene scene) => ByScene.GetValue(scene, _ => new SceneSky());
}
