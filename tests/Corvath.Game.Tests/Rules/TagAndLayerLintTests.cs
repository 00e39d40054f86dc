/*
 * Gathers the tags, surfaces and layers used in the embedded JSON and in the built scenes, and
 * looks each up in the game's tables. The JSON test walks documents recursively through Scan; the
 * scene test loads scenes in turn and passes objects to Check. Both collect problems in a list and
 * assert at the end, so one run reports many mistakes, and both record what they saw, so that an
 * empty walk cannot pass.
 */
using System.Text.Json;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Rules;

/// <summary>
/// Every tag and layer the game hands out is in <see cref="GameTags"/> and <see cref="GameLayers"/>: the content
/// files as written, and every object the scene builders make (levels, templates and shatter pieces included).
/// A misspelt tag would otherwise make a surface sound like the default or a target go unseen by the last bullet.
/// </summary>
public sealed class TagAndLayerLintTests
{
    /// <summary>
    /// Content files may hold comments and trailing commas, which the parser rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void Content_files_name_only_the_tables_tags_surfaces_and_layers()
    {
        var problems = new List<string>();
        // The three keys must exist beforehand, because Scan increments them by index and a
        // missing key would throw.
        var seen = new Dictionary<string, int> { ["tag"] = 0, ["surface"] = 0, ["layer"] = 0 };
        foreach (var name in EmbeddedContent.Instance.Names.Where(n => n.EndsWith(".json", StringComparison.Ordinal)))
        {
            using var doc = JsonDocument.Parse(EmbeddedContent.Instance.Read(name)!, Lenient);
            Scan(name, doc.RootElement, "", problems, seen);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The scan found what it looks for (a renamed field would make it pass for nothing).
        Assert.All(seen, kv => Assert.True(kv.Value > 0, $"no \"{kv.Key}\" field in the content"));
    }

    /// <summary>
    /// Walks one JSON value depth first. The path grows with each level, so a problem is reported
    /// by its place, such as "items[2].tag".
    /// </summary>
    private static void Scan(string file, JsonElement e, string path, List<string> problems, Dictionary<string, int> seen)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) Scan(file, item, $"{path}[{i++}]", problems, seen);
            return;
        }
        // Strings, numbers, booleans and nulls have no fields, so the recursion ends here.
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            string at = path.Length == 0 ? p.Name : $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "tag":
                    seen["tag"]++;
                    // The kind is tested first because GetString throws on a number or an object;
                    // such a value is reported as a problem instead.
                    if (p.Value.ValueKind != JsonValueKind.String || !GameTags.IsKnown(p.Value.GetString()))
                        problems.Add($"{file}: {at}: tag {p.Value} is not in GameTags");
                    break;
                case "surface":
                    seen["surface"]++;
                    if (p.Value.ValueKind != JsonValueKind.String || !Surfaces.TryParse(p.Value.GetString(), out _))
                        problems.Add($"{file}: {at}: surface {p.Value} is not a surface tag");
                    break;
                case "layer":
                    seen["layer"]++;
                    if (!p.Value.TryGetInt32(out int layer) || !GameLayers.IsKnown(layer))
                        problems.Add($"{file}: {at}: layer {p.Value} is not in GameLayers");
                    break;
                default:
                    // Fields with other names are only searched for nested ones; the value of a
                    // matched field is not descended into.
                    Scan(file, p.Value, at, problems, seen);
                    break;
            }
        }
    }

    [Fact]
    public void Every_scene_the_game_builds_carries_only_the_tables_tags_and_layers()
    {
        var host = new HeadlessHost(new EngineOptions());
        var engine = host.Engine;
        GameSetup.Configure(engine);
        // The preview scene is registered here and appended to the names below, with Distinct not
        // applied, so it is loaded by name like the rest.
        engine.Scenes.Add(LevelPreview.SceneName, LevelPreview.Build);

        var problems = new List<string>();
        var seenTags = new HashSet<string>();
        int scenes = 0;
        foreach (var name in engine.Scenes.BuildOrder.Select(d => d.Name).Append(LevelPreview.SceneName).ToArray())
        {
            engine.Scenes.Load(name);
            // Loading takes effect during a step, so the scene must be stepped before its name and
            // objects are checked.
            host.Step(3);
            Assert.Equal(name, engine.Scenes.ActiveScene.Name);
            scenes++;
            foreach (var o in engine.Scenes.ActiveScene.Objects) Check(name, o, problems, seenTags);
        }
        // The content templates outside the scene: environments, the levels played as copies, and every target's
        // shatter pieces.
        var content = engine.GetService<ILevelContentSource>() is CatalogLevelContent { Last: { } last } ? last : null;
        // The content is read from the level source after the scenes have run; a null here means
        // no catalog content was loaded, and the template check would have nothing to walk.
        Assert.NotNull(content);
        var roots = content.Environments.Concat(content.ActiveLevels).Where(r => r is not null).Select(r => r!).ToList();
        // The loop runs over a snapshot because its body adds to roots, and changing a list while
        // enumerating it throws. The pieces become roots of their own for the walk below.
        foreach (var root in roots.ToArray())
            foreach (var info in root.GetComponentsDownwards<BreakableTargetInfo>(includeInactive: true))
                roots.AddRange(info.Pieces);
        foreach (var root in roots)
            foreach (var o in Tree(root)) Check("content", o, problems, seenTags);

        // Copies of one template repeat the same message, so duplicates are dropped and the output
        // stops at forty lines.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
        Assert.True(scenes >= GameSetup.SceneOrder.Length);
        // The walk saw the player, the targets and the scenery's surfaces.
        Assert.Superset(new HashSet<string> { GameTags.Player, GameTags.MainCamera, GameTags.BreakableGlass, GameTags.Wood, GameTags.Glass }, seenTags);
    }

    /// <summary>
    /// Records the tag before judging it, so seen also holds unknown tags.
    /// </summary>
    private static void Check(string where, SceneObject o, List<string> problems, HashSet<string> seen)
    {
        seen.Add(o.Tag);
        if (!GameTags.IsKnown(o.Tag)) problems.Add($"{where}: {PathOf(o)}: tag '{o.Tag}' is not in GameTags");
        if (!GameLayers.IsKnown(o.Layer)) problems.Add($"{where}: {PathOf(o)}: layer {o.Layer} is not in GameLayers");
    }

    /// <summary>
    /// Yields the parent before its children and goes by child index, without asking whether an
    /// object is active.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var o in Tree(root.Transform.GetChild(i).SceneObject)) yield return o;
    }

    /// <summary>
    /// Climbs to the root first, giving a path such as "level/target/piece" that finds the object
    /// in its hierarchy.
    /// </summary>
    private static string PathOf(SceneObject o) => o.Transform.Parent is { } p ? PathOf(p.SceneObject) + "/" + o.Name : o.Name;
}
