using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>What "Game_Scene" is built with for its levels: the arrays level setup, the objective handler and the
/// countdown hold. <see cref="ActiveLevels"/> has element n − 1 for level n; <see cref="Objectives"/> one list per
/// level index; <see cref="TimeLimits"/> 25 limits.</summary>
public sealed record LevelSceneContent(
    SceneObject?[] Environments, SceneObject?[] ActiveLevels, object?[] Skies, Level[] Objectives, int[] TimeLimits);

/// <summary>
/// Makes the level content while "Game_Scene" is being built (templates built in the scene must be made then).
/// Register one as an engine service to replace the placeholders (<see cref="LevelPlaceholders"/>).
/// </summary>
public interface ILevelContentSource
{
    LevelSceneContent Build(EngineContext engine);
}
