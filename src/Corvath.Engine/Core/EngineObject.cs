namespace Corvath.Engine.Core;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the engine has removed this object (at the end of the frame that destroyed it, or on a scene unload).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destroy request waits for the end of the frame (or for its delay).</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// Null-safe liveness test: false for a null reference and for a destroyed object or component.
    /// Game code tests optional references with this before use.
    /// </summary>
    public static bool Alive(this EngineObject? o) => o is not null && !o.IsDestroyed;
}
