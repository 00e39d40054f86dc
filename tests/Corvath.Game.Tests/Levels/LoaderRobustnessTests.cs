using System.Text.Json.Nodes;
using Corvath.Engine.Input;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Levels;

/// <summary>
/// Whatever a designer does to one value of a level file, the loader answers with errors about that
/// file and never throws: every value of a real level is in turn removed or replaced by a wrong type.
/// </summary>
[LongRunning(3)]
public class LoaderRobustnessTests
{
    private const string File = "levels/level07.json";

    public static TheoryData<string> Edits() => new() { "remove", "string", "number", "empty list", "null" };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EveryValueOfALevelCanBeBrokenWithoutACrash(string edit)
    {
        // Only what level 7 needs (it has no environment), so each of the many loads stays quick.
        var original = new MemoryContent(EmbeddedContent.Instance);
        foreach (var name in original.Names)
            if (name.StartsWith("levels/level", StringComparison.Ordinal) && name != File
                || name.StartsWith("environments/env", StringComparison.Ordinal))
                original.Without(name);
        var root = JsonNode.Parse(original.Read(File)!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var paths = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, paths);
        int reported = 0;
        foreach (var (parent, key, index) in paths)
        {
            var doc = root.DeepClone();
            var target = Find(doc, root, parent);
            if (!Apply(target, key, index, edit)) continue;
            var result = LevelCatalog.Load(new MemoryContent(original).With(File, doc.ToJsonString()));
            Assert.NotNull(result.Catalog);
            var errors = result.Errors.Where(e => !e.Message.EndsWith(" is missing", StringComparison.Ordinal) || e.File == File).ToList();
            Assert.All(errors, e =>
            {
                Assert.Equal(File, e.File);
                Assert.DoesNotContain("could not be read", e.Message); // the readers' own checks caught it
            });
            if (errors.Count > 0)
            {
                reported++;
                Assert.Null(result.Catalog!.GetLevel(7));
            }
        }
        Assert.True(reported > paths.Count / 2, $"only {reported} of {paths.Count} edits were reported");
    }

    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> into)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o)
            {
                into.Add((o, k, -1));
                if (v is not null) Collect(v, into);
            }
        else if (node is JsonArray a)
            // Entries of a list share their shape: the first two stand for the rest.
            for (int i = 0; i < Math.Min(a.Count, 2); i++)
            {
                into.Add((a, null, i));
                if (a[i] is JsonNode child) Collect(child, into);
            }
    }

    // The same node in a clone, found by its path from the root.
    private static JsonNode Find(JsonNode clone, JsonNode root, JsonNode original)
    {
        string path = original.GetPath();
        if (path == root.GetPath()) return clone;
        JsonNode current = clone;
        foreach (var step in Steps(path["$".Length..]))
            current = step is int i ? current[i]! : current[(string)step]!;
        return current;
    }

    private static IEnumerable<object> Steps(string path)
    {
        int p = 0;
        while (p < path.Length)
        {
            if (path[p] == '.')
            {
                int end = path.IndexOfAny(['.', '['], p + 1);
                if (end < 0) end = path.Length;
                yield return path[(p + 1)..end];
                p = end;
            }
            else
            {
                int end = path.IndexOf(']', p);
                string inner = path[(p + 1)..end];
                yield return inner.StartsWith('\'') ? inner[2..^2] : int.Parse(inner);
                p = end + 1;
            }
        }
    }

    private static bool Apply(JsonNode parent, string? key, int index, string edit)
    {
        JsonNode? value = edit switch
        {
            "string" => JsonValue.Create("x"),
            "number" => JsonValue.Create(-1),
            "empty list" => new JsonArray(),
            _ => null,
        };
        if (parent is JsonObject o)
        {
            if (edit == "remove") return o.Remove(key!);
            o[key!] = value;
            return true;
        }
        var a = (JsonArray)parent;
        if (edit == "remove") a.RemoveAt(index);
        else a[index] = value;
        return true;
    }
}
