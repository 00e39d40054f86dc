using Corvath.Engine.Scenes;

namespace Corvath.Engine.Core;

// Engine subsystems (input, physics, animation, rendering, GUI, audio) plug into fixed moments of the frame
// through these interfaces. The core loop knows nothing else about them.

/// <summary>Frame phase 2: poll devices or scripted input into the input state, before any hook runs.</summary>
public interface IInputStage { void PollInput(); }

/// <summary>Frame phase 3, once per physics step after the step hooks: simulate, then dispatch contact and trigger hooks.</summary>
public interface IPhysicsStage { void Simulate(float fixedDelta); }

/// <summary>Frame phase 6: animators and clips write transforms and fields.</summary>
public interface IAnimationStage { void Animate(float deltaTime); }

/// <summary>Frame phase 8: draw every enabled camera by depth.</summary>
public interface IRenderStage { void Render(); }

/// <summary>
/// Frame phase 9: the GUI passes. The stage runs as many passes as it needs and calls
/// <paramref name="runGuiHooks"/> once per pass (immediate-mode GUI), handling widgets around them.
/// </summary>
public interface IGuiStage { void RunGui(Action runGuiHooks); }

/// <summary>Frame phase 10, before destroyed objects are removed (screenshots, audio voice bookkeeping).</summary>
public interface IEndOfFrameStage { void EndOfFrame(); }

/// <summary>Told when a scene's objects are about to go and when a new scene is ready.</summary>
public interface ISceneListener
{
    void OnSceneUnloading(Scene scene) { }
    void OnSceneLoaded(Scene scene) { }
}
