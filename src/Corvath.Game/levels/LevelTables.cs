using Corvath.Engine.Core;

namespace Corvath.Game.Levels;

/// <summary>
/// The scene-side defaults of the 24 levels that "Game_Scene" is built with: the countdown's limits, the number
/// of targets each level puts up, and an objective list per level index. The level content catalog replaces
/// these once the scene builds from it; they are kept in this one place so that swap is one edit.
/// </summary>
public static class LevelTables
{
    public const int LevelCount = 24;

    /// <summary>
    /// Countdown limits in whole seconds, read at the level index modulo 25. They grow with the number and
    /// distance of the targets; entry 24 serves only indices that no selection screen sets (24, 49, ...).
    /// </summary>
    public static readonly int[] TimeLimits =
        [25, 35, 45, 45, 50, 55, 55, 35, 40, 45, 35, 40, 60, 60, 55, 60, 55, 75, 60, 60, 40, 40, 65, 50, 60];

    /// <summary>Targets of level n at element n − 1; the same number the level's sentence states.</summary>
    public static readonly int[] TargetCounts =
        [3, 4, 6, 6, 6, 6, 8, 5, 5, 5, 4, 4, 10, 8, 8, 8, 6, 12, 8, 8, 5, 4, 10, 4];

    /// <summary>Levels whose content template is itself switched on (the rest play a copy of it).</summary>
    public static bool ActivatesTemplate(int levelNumber) => levelNumber >= 9 && levelNumber <= LevelCount;

    /// <summary>
    /// One list per level index 0..23, each a single Kill objective with one entry per target. A second Kill
    /// objective would let the first one's last target end the level, so a level's targets form one objective.
    /// <paramref name="targets"/> gives the target objects of a level index to wire into its entries (null or
    /// short: the remaining entries stay unwired, which a first objective never needs).
    /// </summary>
    public static Level[] Objectives(Func<int, IReadOnlyList<SceneObject>?>? targets = null)
    {
        var levels = new Level[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var objective = Objective.Kills(TargetCounts[i]);
            var objects = targets?.Invoke(i);
            for (int k = 0; objects is not null && k < objects.Count && k < objective.AsociatedObjects.Length; k++)
                objective.AsociatedObjects[k].AObject = objects[k];
            levels[i] = new Level(objective);
        }
        return levels;
    }
}
