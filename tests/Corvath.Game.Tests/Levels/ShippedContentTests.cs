/*
 * Checks the loaded level content against a hand-written setup table and against rules that tie
 * sentence, targets, objective, bullets and time together. The shared ContentFixture supplies the
 * load result, the catalog and the levels, and the tests just read from it. Level numbers here
 * count from 1, while level.Index and the lookups for objectives and time limits count from 0, so
 * the code moves between n and n - 1. The table test pins exact values, and the rule tests run
 * over the numbers from AllLevels.
 */
using System.Text.RegularExpressions;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Levels;

/// <summary>The shipped levels against the level-setup table and the rules the game relies on.</summary>
public class ShippedContentTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Builds the theory rows from LevelCatalog.LevelCount, so raising that count brings the new
    /// levels into the rule tests without an edit here.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalog.LevelCount; n++) data.Add(n);
        return data;
    }

    [Fact]
    public void AllContentLoadsWithoutErrors()
    {
        // The joined error list is the failure message, so a broken load names its errors instead
        // of just reporting False.
        Assert.True(content.Result.Errors.Count == 0, string.Join("\n", content.Result.Errors));
        for (int n = 1; n <= LevelCatalog.LevelCount; n++) Assert.NotNull(content.Catalog.GetLevel(n));
    }

    // environment -1 = none
    [Theory]
    [InlineData(1, 0, 0, "Shoot 3 Bottles", false)]
    [InlineData(2, 0, 0, "Shoot 4 Bottles", false)]
    [InlineData(3, 0, 0, "Shoot 6 Bottles", false)]
    [InlineData(4, 1, 0, "Shoot 6 Bottles", false)]
    [InlineData(5, 1, 0, "Shoot 6 Bottles", false)]
    [InlineData(6, 1, 0, "Shoot 6 Bottles", false)]
    [InlineData(7, -1, 2, "Shoot 8 Bottles", false)]
    [InlineData(8, 2, 2, "Shoot 5 Bottles", false)]
    [InlineData(9, 2, 2, "Shoot 5 Bottles", true)]
    [InlineData(10, 2, 2, "Shoot 5 Bottles", true)]
    [InlineData(11, 3, 2, "Shoot 4 Bottles", true)]
    [InlineData(12, 3, 7, "Shoot 4 Bottles", true)]
    [InlineData(13, 3, 2, "Shoot 10 Bottles", true)]
    [InlineData(14, 3, 2, "Shoot 8 Bottles", true)]
    [InlineData(15, 3, 7, "Shoot 8 Bottles", true)]
    [InlineData(16, 3, 7, "Shoot 8 Bottles", true)]
    [InlineData(17, 3, 7, "Shoot 6 Bottles", true)]
    [InlineData(18, 3, 7, "Shoot 12 Bottles", true)]
    [InlineData(19, 3, 7, "Shoot 8 Bottles", true)]
    [InlineData(20, 3, 7, "Shoot 8 Bottles", true)]
    [InlineData(21, 4, 0, "Shoot 5 Fruits", true)]
    [InlineData(22, 4, 1, "Shoot 4 Fruits", true)]
    [InlineData(23, 4, 2, "Shoot 10 bottles", true)]
    [InlineData(24, 4, 3, "Shoot 4 bottles", true)]
    public void LevelMatchesTheSetupTable(int n, int environment, int sky, string sentence, bool activated)
    {
        var level = content.Level(n);
        Assert.Equal(environment < 0 ? null : environment, level.Environment);
        Assert.Equal(sky, level.Sky);
        Assert.Equal(sentence, level.Sentence);
        Assert.Equal(activated, level.ActivateTemplate);
        // The number is 1-based and the index 0-based: level 7 must have index 6.
        Assert.Equal(n - 1, level.Index);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TargetsObjectiveAndSentenceAgree(int n)
    {
        var level = content.Level(n);
        // Takes the first run of digits, so "Shoot 12 Bottles" gives 12. A sentence without digits
        // makes int.Parse throw, which also fails the test.
        int said = int.Parse(Regex.Match(level.Sentence, @"\d+").Value);
        var objective = Assert.Single(level.Objectives);
        Assert.Equal(ObjectiveType.Kill, objective.Type);
        Assert.Equal(said, level.Targets.Count);
        Assert.Equal(said, objective.Objects.Count);
        // Both id lists are sorted first, so their order may differ, but a missing, extra or
        // repeated id on one side fails.
        Assert.Equal(level.Targets.Select(t => t.Id).Order(), objective.Objects.Order());
        // Same compares references: the catalog lookup by 0-based index must hand out the very
        // list the level holds, not an equal copy.
        Assert.Same(objective.Objects, content.Catalog.ObjectivesFor(n - 1)![0].Objects);
        // Contains is case-sensitive and looks for "Fruit" alone, so the lower-case "bottles" of
        // levels 23 and 24 still ends up as Bottle.
        var kind = level.Sentence.Contains("Fruit") ? TargetKind.Fruit : TargetKind.Bottle;
        Assert.All(level.Targets, t =>
        {
            Assert.Equal(kind, t.Kind);
            Assert.Equal(0, t.Layer);
            Assert.Equal("BreakableGlass", t.Tag);
            Assert.True(t.HitPoints > 0);
        });
    }

    [Fact]
    public void BulletBudgetsFollowTheWeaponTableAndCoverEveryTarget()
    {
        // Entry 0 belongs to level 1. Level 13, for example, gets 17 bullets for 10 targets, and
        // level 1 has the smallest margin with 4 bullets for 3.
        int[] table = [4, 6, 10, 8, 10, 9, 10, 8, 10, 7, 6, 6, 17, 12, 15, 15, 12, 20, 12, 12];
        Assert.Equal(table, content.Catalog.BulletBudgets);
        for (int n = 1; n <= 20; n++)
            Assert.True(content.Catalog.BulletBudgetFor(n) >= content.Level(n).Targets.Count, $"level {n}");
        // Numbers on either side of the 20 entries must give null, not an exception or a
        // neighbour's budget.
        Assert.Null(content.Catalog.BulletBudgetFor(21));
        Assert.Null(content.Catalog.BulletBudgetFor(0));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(23, 23)]
    [InlineData(24, 24)]
    [InlineData(25, 0)]
    [InlineData(27, 2)]
    [InlineData(49, 24)]
    public void TimeLimitsAreReadModulo25(int levelIndex, int entry)
    {
        // The row with index 27 expects entry 27 % 25 = 2. The count is checked as well because
        // the wrap depends on it.
        Assert.Equal(LevelCatalog.TimeLimitCount, content.Catalog.TimeLimits.Count);
        Assert.Equal(content.Catalog.TimeLimits[entry], content.Catalog.TimeLimitFor(levelIndex));
    }

    /// <summary>
    /// A limit is fair when a player who walks nowhere still has about 2.5 s per target plus time to
    /// find the far ones, and tight when it leaves no more than about three times that.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TimeLimitIsTightButFair(int n)
    {
        var level = content.Level(n);
        float far = level.Targets.Max(t => Flat(t.Position - level.Spawn.Position));
        // Eight seconds to start with, 2.5 per target and one more for each 4 units to the
        // farthest target. Four targets with the farthest 40 units away give 8 + 10 + 10 = 28, so
        // a limit from 28 to 84 passes.
        float fair = 8f + 2.5f * level.Targets.Count + far / 4f;
        int limit = content.Catalog.TimeLimitFor(level.Index);
        Assert.InRange(limit, fair, fair * 3f);
    }

    /// <summary>
    /// Drops Y, so a target high above the spawn does not count as farther away.
    /// </summary>
    private static float Flat(System.Numerics.Vector3 v) => new System.Numerics.Vector2(v.X, v.Z).Length();
}
