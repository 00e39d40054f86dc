using System.Text.RegularExpressions;
using Corvath.Engine;
using Corvath.Game.Levels;

namespace Corvath.Game.Tests.Objectives;

public class TriggerAndTableTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("player", false)] // tags compare exactly
    public void ACheckpointSwitchesItselfOffOnlyForThePlayerAndReportsNothing(string tag, bool taken)
    {
        var f = new LevelFixture(level: 1).Tracking();
        var checkpoint = f.NewObject("CheckPoint").AddComponent<CheckPoint>();
        checkpoint.ContactBegan(new GameObject("Body") { Tag = tag });
        Assert.Equal(!taken, checkpoint.GameObject.ActiveSelf);
        Assert.Equal(taken, f.Engine.Log.Contains("checkpoint"));
        Assert.Equal(3, f.Handler.Enemies);
    }

    [Theory]
    [InlineData("Player", 2)]
    [InlineData("Untagged", 3)]
    public void TheExitVolumeCountsThePlayerEnteringAsOneKill(string tag, int enemiesLeft)
    {
        var f = new LevelFixture(level: 1).Tracking();
        var exit = f.NewObject("Exit").AddComponent<successout>();
        exit.Entered(new GameObject("Walker") { Tag = tag });
        exit.Entered(null); // nothing entered: nothing happens
        Assert.Equal(enemiesLeft, f.Handler.Enemies);
        Assert.Equal(tag == "Player" ? 2 : 1, f.Engine.Log.Count("Walker"));
    }

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelTables.LevelCount; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevelsSentenceObjectiveAndTargetsAgreeAndItHasTimeAndASky(int level)
    {
        var sentence = Levels_Handler_Krt.SentenceOf(level)!;
        int stated = int.Parse(Regex.Match(sentence, @"\d+").Value, System.Globalization.CultureInfo.InvariantCulture);
        var list = LevelTables.Objectives()[level - 1].All;

        Assert.Single(list); // a second Kill objective would end the level at the first one's last target
        Assert.Equal(ObjectiveTypes.Kill, list[0].type);
        Assert.Equal(stated, list[0].AsociatedObjects.Length);
        Assert.Equal(stated, LevelTables.TargetCounts[level - 1]);
        Assert.InRange(LevelTables.TimeLimits[level - 1], 3 * stated, 600);
        Assert.Contains(Levels_Handler_Krt.SkyOf(level)!.Value, new[] { 0, 1, 2, 3, 7 });
        Assert.Equal(level == 7, Levels_Handler_Krt.EnvironmentOf(level) is null);
    }
}
