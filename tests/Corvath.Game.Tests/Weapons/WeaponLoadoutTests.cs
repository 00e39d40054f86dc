/*
 * Checks which weapons a level hands out, which one is raised and how many rounds it starts with,
 * using the shipped level and weapon catalogs. The last theory instead loads a level catalog from
 * content in which one level document has been edited, and expects an error for that level while
 * its neighbour still loads.
 */
using System.Text.Json.Nodes;
using Corvath.Game.Levels.Data;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The weapons each level gives and the rounds they start with.</summary>
public class WeaponLoadoutTests
{
    private static readonly LevelCatalog Levels = LevelCatalog.Load().Catalog!;
    private static readonly WeaponCatalog Weapons = WeaponCatalog.Load().Catalog!;

    [Fact]
    public void Every_level_gives_weapons_that_exist_and_raises_one_it_gives()
    {
        foreach (var level in Levels.Levels)
        {
            var (owned, inHand) = WeaponLoadouts.For(level!, Weapons);
            // Weapon number 0 is owned on each level without being listed in Give, which is why
            // the count below is one higher: two listed weapons make three owned.
            Assert.Contains(0, owned);
            Assert.Contains(inHand, owned);
            Assert.Equal(level!.Weapons.Give.Count + 1, owned.Count);
        }
    }

    [Fact]
    public void A_level_without_a_loadout_gets_the_default_one()
    {
        var level = Levels.GetLevel(3)!;
        // Guards the premise: if level 3 gained a loadout of its own, the checks below would no
        // longer test the default.
        Assert.Null(level.Loadout);
        Assert.Same(LevelLoadout.Default, level.Weapons);
        Assert.Equal(Weapons.NumberOf("rifle"), WeaponLoadouts.For(level, Weapons).InHand);
        Assert.Equal("sniper", Levels.GetLevel(22)!.Weapons.InHand);
    }

    [Theory]
    [InlineData(3, "sidearm", 10)] // budget 10, 12-round magazine
    [InlineData(3, "sniper", 5)] // budget 10 capped by a 5-round magazine
    [InlineData(13, "rifle", 17)]
    [InlineData(18, "smg", 20)]
    [InlineData(22, "sniper", 5)] // past the budget table: the weapon's own rounds
    [InlineData(24, "shotgun", 7)]
    public void Levels_1_to_20_start_on_their_bullet_budget_and_later_ones_on_the_weapons_own(int level, string weapon, int rounds) =>
        Assert.Equal(rounds, WeaponLoadouts.StartingRounds(Levels, level, Weapons.Find(weapon)!));

    /// <summary>
    /// Each edit replaces the whole loadout with one that breaks a single rule, paired with the
    /// start of the error it must cause.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string> BrokenLoadouts => new()
    {
        { d => d["loadout"] = JsonNode.Parse("""{ "give": ["laser"], "inHand": "laser" }"""), "levels/level05.json: loadout.give[0]: no weapon \"laser\"" },
        { d => d["loadout"] = JsonNode.Parse("""{ "give": ["rifle"], "inHand": "bow" }"""), "levels/level05.json: loadout.inHand: \"bow\" is not among the weapons given" },
        { d => d["loadout"] = JsonNode.Parse("""{ "give": ["rifle", "rifle"], "inHand": "rifle" }"""), "levels/level05.json: loadout.give: names a weapon twice" },
        { d => d["loadout"] = JsonNode.Parse("""{ "give": [], "inHand": "rifle" }"""), "levels/level05.json: loadout.give: needs at least 1 entries" },
    };

    [Theory]
    [MemberData(nameof(BrokenLoadouts))]
    public void A_broken_loadout_leaves_its_level_out(Action<JsonObject> edit, string expected)
    {
        var content = new MemoryContent(EmbeddedContent.Instance);
        // Level documents may contain comments, which the JSON parser rejects unless told to skip
        // them.
        var doc = JsonNode.Parse(content.Read("levels/level05.json")!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        edit(doc);
        // Just this path is overridden; other reads are expected to reach the embedded content.
        var result = LevelCatalog.Load(content.With("levels/level05.json", doc.ToJsonString()));
        // Matching the start ties the error to its file and field and leaves room for further
        // detail after it.
        Assert.Contains(result.Errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
        Assert.Null(result.Catalog!.GetLevel(5));
        // Level 6 shows that one bad document does not stop the levels after it from loading.
        Assert.NotNull(result.Catalog.GetLevel(6));
    }
}
