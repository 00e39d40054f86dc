namespace Corvath.Engine.Core;

// Lifecycle hooks are small opt-in interfaces. The engine caches which hooks a logic component implements
// when it is first registered and iterates plain lists, so a component that takes no hook costs nothing
// per frame. The moments below follow the frame order in docs/architecture.md.

/// <summary>Creation: once, when the component first exists on an object that is active in the hierarchy
/// (all components of a copied or built object exist before any of them gets this call).</summary>
public interface ICreateHook { void OnCreated(); }

/// <summary>Every time the component becomes enabled while its object is active in the hierarchy (right after creation too).</summary>
public interface IEnableHook { void OnEnabled(); }

/// <summary>Every time the component stops being enabled and active, and before it is destroyed.</summary>
public interface IDisableHook { void OnDisabled(); }

/// <summary>Once, in the start phase of the first frame in which the component is enabled and active after its creation
/// (never inside the call that created it).</summary>
public interface IStartHook { void OnStarted(); }

/// <summary>Every physics step, before the simulation. Inside it the frame delta reads as the fixed step.</summary>
public interface IPhysicsStepHook { void OnPhysicsStep(); }

/// <summary>Every frame, after the physics steps and start hooks. Runs at time scale 0 too.</summary>
public interface IFrameHook { void OnFrame(); }

/// <summary>Every frame, after animation evaluation (may override poses).</summary>
public interface IAfterFrameHook { void OnAfterFrame(); }

/// <summary>Every GUI pass (the immediate-mode GUI draws and reads pointer events here).</summary>
public interface IGuiPassHook { void OnGuiPass(); }

/// <summary>Once, when the component or its object is removed.</summary>
public interface IDestroyHook { void OnDestroyed(); }

/// <summary>Components that must fix up internal state after being copied from a template.</summary>
public interface ICopyHook
{
    /// <summary>Called on the copy after every field has been copied and remapped, before creation hooks.</summary>
    void OnCopied(Component source);
}
