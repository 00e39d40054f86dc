using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Hosting;
using Corvath.Engine.Physics;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.LevelBuild;

/// <summary>
/// A headless engine with the shipped catalog built into a scene ("Built"), and helpers that place content
/// the way level setup does: copy an environment and a level at the origin, switch an in-scene template on.
/// </summary>
internal sealed class LevelBuildFixture : HeadlessWorld
{
    public const string SceneName = "Built";

    public LevelContent Content { get; private set; } = null!;

    public LevelBuildFixture(Action<Scene>? more = null)
    {
        var result = LevelCatalog.Load();
        Catalog = result.Catalog ?? throw new InvalidOperationException(string.Join("\n", result.Errors));
        Engine.Scenes.Add(SceneName, s =>
        {
            Content = LevelContentBuilder.Build(s, Catalog);
            more?.Invoke(s);
        });
        Open(SceneName);
    }

    public LevelCatalog Catalog { get; }
    public Scene Scene => Engine.Scenes.ActiveScene;

    public LevelDef Level(int n) => Catalog.GetLevel(n) ?? throw new InvalidOperationException($"level {n} did not load");

    /// <summary>Places level n as level setup does and returns its live targets (in the level file's order).</summary>
    public SceneObject[] Place(int n)
    {
        if (Content.EnvironmentFor(n) is { } env) SceneObject.Copy(env, Vector3.Zero, Quaternion.Identity);
        var template = Content.ActiveLevels[n - 1]!;
        var copy = SceneObject.Copy(template, Vector3.Zero, Quaternion.Identity);
        SceneObject[] live;
        if (Content.TemplateInScene[n - 1])
        {
            template.SetActive(true);
            live = Content.LevelTargets[n - 1]!;
        }
        else live = Targets(copy);
        Host.Step();
        ScenePhysics.SyncTransforms();
        return live;
    }

    /// <summary>The targets under a content root, in child order.</summary>
    public static SceneObject[] Targets(SceneObject root) =>
        root.GetComponentsDownwards<BreakableTargetInfo>(includeInactive: true).Select(i => i.SceneObject).ToArray();

    public IEnumerable<LogLine> Problems => Engine.Log.Lines.Where(l => l.Level >= LogLevel.Warning);

    /// <summary>Every object of a hierarchy, root first.</summary>
    public static IEnumerable<SceneObject> All(SceneObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var o in All(root.Transform.GetChild(i).SceneObject)) yield return o;
    }

    public static IEnumerable<object[]> LevelNumbers() => Enumerable.Range(1, LevelCatalog.LevelCount).Select(n => new object[] { n });
}
