/*
 * Starts from the complete embedded content, damages one spot at a time, runs the whole
 * LevelCatalog load and checks both the error text and what survived. Two theory tables hold the
 * damage as edits on a parsed JSON tree, which LoadWith applies and writes back to text before
 * loading. The separate facts cover what a tree edit through LoadWith cannot express, such as bad
 * syntax, a root that is not an object or an absent file, and also how errors are ordered, printed
 * and passed from an environment to its levels.
 */
using System.Text.Json.Nodes;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Levels;

/// <summary>Broken content files: each error names the file and the field, and only what is broken is left out.</summary>
public class LoaderErrorTests
{
    /// <summary>
    /// The edit changes the parsed tree in place, and the loader sees the re-serialised text. The
    /// named file must exist and have an object at its root, otherwise this helper throws before
    /// the loader runs. Line numbers of the source file are lost on the way, so a test about
    /// positions has to supply raw text instead.
    /// </summary>
    private static CatalogResult LoadWith(string file, Action<JsonObject> edit)
    {
        var content = new MemoryContent(EmbeddedContent.Instance);
        // JsonNode.Parse rejects comments by default, so without Skip a commented content file
        // would fail here rather than in the loader.
        var doc = JsonNode.Parse(content.Read(file)!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        edit(doc);
        return LevelCatalog.Load(content.With(file, doc.ToJsonString()));
    }

    /// <summary>
    /// Returns the live node, not a copy, so writing to it changes the document that LoadWith
    /// serialises. The index counts from 0, as it does in the error paths.
    /// </summary>
    private static JsonObject Target(JsonObject level, int i) => level["targets"]![i]!.AsObject();

    /// <summary>
    /// Each row is a label, the file to damage, the edit and the start of the expected error; a
    /// prefix is enough, which is why one row can stop at "missing (write null". Each edit should
    /// break one rule. Appending "bottle9" to the three listed ids puts it at index 3, hence
    /// objects[3] in the message. DeepClone is needed where a node is reused, because a JsonNode
    /// that already has a parent cannot be attached elsewhere.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>, string> BrokenLevels => new()
    {
        { "missing field", "levels/level03.json", d => d.Remove("sentence"), "levels/level03.json: sentence: missing" },
        { "unknown field", "levels/level05.json", d => Target(d, 0)["colour"] = "red", "levels/level05.json: targets[0].colour: unknown field" },
        { "misspelt top-level field", "levels/level05.json", d => d["skybox"] = 1, "levels/level05.json: skybox: unknown field" },
        { "position of two numbers", "levels/level07.json", d => Target(d, 2)["position"] = new JsonArray(1, 2),
            "levels/level07.json: targets[2].position: expected 3 numbers" },
        { "environment out of range", "levels/level08.json", d => d["environment"] = 9, "levels/level08.json: environment: 9 is not a loaded environment" },
        { "sky out of range", "levels/level08.json", d => d["sky"] = 8, "levels/level08.json: sky: 8 is outside 0 to 7" },
        { "no environment field", "levels/level07.json", d => d.Remove("environment"), "levels/level07.json: environment: missing (write null" },
        { "no environment and no bounds", "levels/level07.json", d => d.Remove("bounds"), "levels/level07.json: bounds: missing" },
        { "no environment and no ambient light", "levels/level07.json", d => d.Remove("ambient"), "levels/level07.json: ambient: missing" },
        { "unknown target kind", "levels/level02.json", d => Target(d, 1)["type"] = "can",
            "levels/level02.json: targets[1].type: expected one of bottle, fruit" },
        { "unknown variant", "levels/level02.json", d => Target(d, 1)["variant"] = "purple",
            "levels/level02.json: targets[1].variant: unknown bottle variant \"purple\"" },
        { "support that does not exist", "levels/level02.json", d => Target(d, 0)["on"] = "fence_z9",
            "levels/level02.json: targets[0].on: no piece or prop has the id \"fence_z9\"" },
        { "bottle floating above its table", "levels/level01.json", d => Lift(Target(d, 0), 0.1f),
            "levels/level01.json: targets[0].position: not resting on \"yard_table\": its top is at y 0.9" },
        { "bottle beside its table", "levels/level01.json", d => Move(Target(d, 2), 3f), "levels/level01.json: targets[2].position: not over the top of \"yard_table\"" },
        { "two bottles in one place", "levels/level01.json", d => Target(d, 1)["position"] = Target(d, 0)["position"]!.DeepClone(),
            "levels/level01.json: targets[1].position: overlaps target \"bottle1\"" },
        { "sentence and targets disagree", "levels/level01.json", d => d["sentence"] = "Shoot 4 Bottles",
            "levels/level01.json: sentence: says 4 but the level has 3 targets" },
        { "target left out of the objective", "levels/level01.json", d => d["objectives"]![0]!["objects"]!.AsArray().RemoveAt(2),
            "levels/level01.json: objectives[0].objects: target \"bottle3\" is missing" },
        { "second Kill objective", "levels/level01.json", d => d["objectives"]!.AsArray().Add(d["objectives"]![0]!.DeepClone()),
            "levels/level01.json: objectives[1].type: a level has one Kill objective at most" },
        { "objective naming nothing", "levels/level01.json", d => d["objectives"]![0]!["objects"]!.AsArray().Add("bottle9"),
            "levels/level01.json: objectives[0].objects[3]: no target or piece has the id \"bottle9\"" },
        { "spawn in the air", "levels/level04.json", d => d["spawn"]!["position"] = new JsonArray(0, 2, -6),
            "levels/level04.json: spawn.position: not standing on a ground piece" },
        { "target outside the bounds", "levels/level07.json", d => d["bounds"]!["max"] = new JsonArray(17, 15, 5),
            "levels/level07.json: targets[3].position: outside the level's bounds" },
        { "surface tag misspelt", "levels/level07.json", d => d["pieces"]![0]!["surface"] = "Mud",
            "levels/level07.json: pieces[0].surface: expected one of Wood, Metal, Stone, Sand, Grass, Gravel, Dirt, Water, Glass, Flesh" },
        { "level number of another file", "levels/level09.json", d => d["level"] = 10,
            "levels/level09.json: level: 10 does not match the file name" },
        { "newer schema", "levels/level09.json", d => d["schema"] = 2, "levels/level09.json: schema: version 2 is not supported" },
        { "level number out of range", "levels/level09.json", d => d["level"] = 25, "levels/level09.json: level: 25 is outside 1 to 24" },
    };

    /// <summary>
    /// Rows must name level files, because the level number is read from the file name. Faults in
    /// shared files have their own theory below.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void BrokenLevelIsReportedAndLeftOut(string because, string file, Action<JsonObject> edit, string expected)
    {
        var result = LoadWith(file, edit);
        // One match among the errors is enough, since a single edit may trip more than one check.
        // On failure the message lists everything the loader did report.
        Assert.True(result.Errors.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{because}: expected \"{expected}...\", got:\n{string.Join("\n", result.Errors)}");
        // Fails if the fault is also blamed on another file. Assert.All passes on an empty list,
        // but the assertion above has already proved there is at least one error.
        Assert.All(result.Errors, e => Assert.Equal(file, e.File));
        // The other levels still load; the broken one never starts half-built.
        var catalog = Assert.IsType<LevelCatalog>(result.Catalog);
        // The prefix is 12 characters long, so this reads the two digits after it:
        // "levels/level07.json" gives 7. It relies on level numbers being zero-padded to two
        // digits.
        int broken = int.Parse(file.AsSpan("levels/level".Length, 2));
        Assert.Null(catalog.GetLevel(broken));
        // With the broken level known to be null, this count proves that no other level was lost
        // with it.
        Assert.Equal(LevelCatalog.LevelCount - 1, catalog.Levels.Count(l => l is not null));
    }

    [Fact]
    public void InvalidJsonNamesTheFileAndLine()
    {
        // Passed as raw text because a JsonNode tree cannot hold a syntax error; the doubled comma
        // is the fault.
        var content = new MemoryContent(EmbeddedContent.Instance).With("levels/level07.json", "{\n  \"schema\": 1,\n  \"level\": 7,,\n}");
        var result = LevelCatalog.Load(content);
        var error = Assert.Single(result.Errors);
        // Line and column both count from 1. In the third line the 7 is at column 12, the first
        // comma at 13 and the offending second comma at 14.
        Assert.Equal("levels/level07.json: not valid JSON at line 3, column 14", error.ToString());
        Assert.Null(result.Catalog!.GetLevel(7));
    }

    [Fact]
    public void ErrorsOfSeveralBrokenLevelsComeInFileOrderAndTheOthersStillLoad()
    {
        // The level files are read side by side; what they report must still read as one pass in file order.
        var content = new MemoryContent(EmbeddedContent.Instance)
            .With("levels/level19.json", "[]")
            .With("levels/level04.json", "{,}")
            .With("levels/level11.json", "[]")
            .Without("levels/level22.json");
        var result = LevelCatalog.Load(content);
        // Comparing the full array also proves that each broken file gives exactly one error.
        Assert.Equal(["levels/level04.json", "levels/level11.json", "levels/level19.json", "levels/level22.json"],
            result.Errors.Select(e => e.File).ToArray());
        Assert.Equal("levels/level22.json: level 22 is missing", result.Errors[^1].ToString());
        // Checks both directions: the four damaged levels must be null and every other one must be
        // present.
        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
            Assert.Equal(n is 4 or 11 or 19 or 22, result.Catalog!.GetLevel(n) is null);
    }

    [Fact]
    public void ContentCheckPrintsEachErrorAndFailsTheRun()
    {
        // An empty list is valid JSON, so this reaches the check on the root's type rather than
        // the syntax error.
        var broken = new MemoryContent(EmbeddedContent.Instance).With("levels/level07.json", "[]");
        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(output, broken));
        Assert.Contains("levels/level07.json: expected an object", output.ToString());

        // A fresh writer keeps the first run's errors out of the text checked here. The return
        // value is 1 with errors and 0 without.
        output = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(output));
        Assert.EndsWith("content: ok" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void MissingLevelFileIsReported()
    {
        // Without takes the file away altogether, so the error speaks of the level and names no
        // field. Single also rules out follow-on errors.
        var result = LevelCatalog.Load(new MemoryContent(EmbeddedContent.Instance).Without("levels/level13.json"));
        Assert.Equal("levels/level13.json: level 13 is missing", Assert.Single(result.Errors).ToString());
    }

    /// <summary>
    /// Follows one fault down the chain: a bad material drops environment 2, which in turn drops
    /// levels 8, 9 and 10, while their neighbours 7 and 11 still load.
    /// </summary>
    [Fact]
    public void BrokenEnvironmentTakesOnlyItsLevels()
    {
        var result = LoadWith("environments/env2-warehouse.json", d => d["pieces"]![0]!["material"] = "marble");
        Assert.Contains(result.Errors, e => e.ToString() == "environments/env2-warehouse.json: pieces[0].material: unknown material \"marble\"");
        var catalog = result.Catalog!;
        Assert.Null(catalog.Environments[2]);
        Assert.All(new[] { 8, 9, 10 }, n => Assert.Null(catalog.GetLevel(n)));
        // An environment that failed to load is reported in the same words as a number that does
        // not exist, like the 9 in BrokenLevels.
        Assert.Contains(result.Errors, e => e.ToString().StartsWith("levels/level08.json: environment: 2 is not a loaded environment"));
        Assert.NotNull(catalog.GetLevel(7));
        Assert.NotNull(catalog.GetLevel(11));
    }

    /// <summary>
    /// The same row layout as BrokenLevels, for files that levels share. The indices and counts
    /// depend on the current content: pieces[5] holds while the table group has five pieces, and
    /// "has 2" while the green bottle starts with four. Changing that content means updating these
    /// rows.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>, string> BrokenSharedFiles => new()
    {
        { "unknown prop group", "environments/env0-farmyard.json", d => d["pieces"]!.AsArray().Add(Prop("windmill")),
            "environments/env0-farmyard.json: pieces[" },
        { "prop inside a prop", "environments/props.json", d => d["props"]!["table"]!["pieces"]!.AsArray().Add(Prop("barrel")),
            "environments/props.json: props.table.pieces[5].kind: a prop group cannot contain another prop group" },
        { "collider without a surface", "environments/props.json", d => d["props"]!["crate_small"]!["pieces"]![0]!["material"] = "leaves",
            "environments/props.json: props.crate_small.pieces[0].surface: a solid piece needs a surface tag" },
        { "colour out of range", "environments/materials.json", d => d["materials"]!["grass"]!["colour"] = new JsonArray(0.3, 1.5, 0.2),
            "environments/materials.json: materials.grass.colour: expected a colour" },
        { "sky missing", "environments/skies.json", d => d["skies"]!.AsArray().RemoveAt(7), "environments/skies.json: skies: sky 7 is missing" },
        { "24 time limits", "levels/timelimits.json", d => d["limits"]!.AsArray().RemoveAt(24),
            "levels/timelimits.json: limits: needs 25 entries (one per level index modulo 25), has 24" },
        { "bottle with two shatter pieces", "levels/targets.json", d => { var p = d["bottle"]!["green"]!["pieces"]!.AsArray(); p.RemoveAt(0); p.RemoveAt(0); },
            "levels/targets.json: bottle.green.pieces: needs at least 3 shatter pieces, has 2" },
        { "targets on layer 5", "levels/targets.json", d => d["defaults"]!["layer"] = 5, "levels/targets.json: defaults.layer: 5 is outside 0 to 1" },
        { "targets with a tag the game does not know", "levels/targets.json", d => d["defaults"]!["tag"] = "Breakable",
            "levels/targets.json: defaults.tag: \"Breakable\" is not one of the game's tags" },
        { "surface in lower case", "environments/materials.json", d => d["materials"]!["grass"]!["surface"] = "grass",
            "environments/materials.json: materials.grass.surface: expected one of Wood, Metal, Stone, Sand, Grass, Gravel, Dirt, Water, Glass, Flesh" },
    };

    /// <summary>
    /// Asks less than the level theory: errors from other files are allowed, because a shared fault
    /// can spread to the levels that use it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenSharedFiles))]
    public void BrokenSharedFileIsReported(string because, string file, Action<JsonObject> edit, string expected)
    {
        var result = LoadWith(file, edit);
        Assert.True(result.Errors.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{because}: expected \"{expected}...\", got:\n{string.Join("\n", result.Errors)}");
        Assert.False(result.Ok);
    }

    /// <summary>
    /// Builds a new node without a parent on each call, so it can be added straight to any pieces
    /// list.
    /// </summary>
    private static JsonObject Prop(string name) => new() { ["kind"] = "prop", ["prop"] = name, ["position"] = new JsonArray(0, 0, 0) };

    /// <summary>
    /// Changes only the height, so the target stays over its support and just the resting check
    /// fails: 0.9 raised by 0.1 is about 1.0, above a table top at 0.9.
    /// </summary>
    private static void Lift(JsonObject target, float dy)
    {
        var p = target["position"]!.AsArray();
        // GetValue<double> reads any parsed JSON number, but would throw on a node created in code
        // from an int.
        p[1] = p[1]!.GetValue<double>() + dy;
    }

    /// <summary>
    /// Shifts along X only and keeps the height, so the error is about not being over the table top
    /// rather than about floating.
    /// </summary>
    private static void Move(JsonObject target, float dx)
    {
        var p = target["position"]!.AsArray();
        p[0] = p[0]!.GetValue<double>() + dx;
    }
}
