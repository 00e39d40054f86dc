/*
 * Checks the two player volumes, first by calling their hooks directly and then by letting bodies
 * fall onto them, and afterwards checks the level tables against each other. The volume tests run
 * in a level that is tracking objectives, so a reported kill shows as a drop from level 1's count
 * of three. The table test needs no scene and reads the static tables alone.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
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
        checkpoint.ContactBegan(new SceneObject("Body") { Tag = tag });
        Assert.Equal(!taken, checkpoint.SceneObject.ActiveSelf);
        Assert.Equal(taken, f.Engine.Log.Contains("checkpoint"));
        // The count stays at three even for the player: reaching a checkpoint is not a kill.
        Assert.Equal(3, f.Handler.Enemies);
    }

    [Theory]
    [InlineData("Player", 2)]
    [InlineData("Untagged", 3)]
    public void TheExitVolumeCountsThePlayerEnteringAsOneKill(string tag, int enemiesLeft)
    {
        var f = new LevelFixture(level: 1).Tracking();
        var exit = f.NewObject("Exit").AddComponent<successout>();
        exit.Entered(new SceneObject("Walker") { Tag = tag });
        exit.Entered(null); // nothing entered: nothing happens
        Assert.Equal(enemiesLeft, f.Handler.Enemies);
        // The volume logs the name of whatever enters, and the player's name a second time.
        Assert.Equal(tag == "Player" ? 2 : 1, f.Engine.Log.Count("Walker"));
    }

    [Fact]
    public void ThePhysicsHooksReachTheCheckpointAndTheExitVolume()
    {
        var f = new LevelFixture(level: 1).Tracking();
        var checkpoint = f.NewObject("CheckPoint");
        checkpoint.Transform.Position = new Vector3(0f, 0f, 20f);
        checkpoint.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        checkpoint.AddComponent<CheckPoint>();
        var exit = f.NewObject("Exit");
        exit.Transform.Position = new Vector3(10f, 0f, 20f);
        var volume = exit.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f, 2f, 2f);
        // The exit is a trigger while the checkpoint's box stays solid, so the two bodies exercise
        // different hooks: entering a volume and touching a surface. The boxes stand 10 units
        // apart, so each body meets only one.
        volume.IsTrigger = true;
        exit.AddComponent<successout>();
        Faller(new Vector3(0f, 1.5f, 20f));
        Faller(new Vector3(10f, 2.5f, 20f));

        f.Host.RunFor(1.5f);
        Assert.False(checkpoint.ActiveSelf);
        // Both bodies carry the player tag, but only the one in the exit counts, so three becomes
        // two.
        Assert.Equal(2, f.Handler.Enemies);

        static void Faller(Vector3 at)
        {
            var body = new SceneObject("Walker") { Tag = "Player" };
            body.Transform.Position = at;
            body.AddComponent<SphereCollider>().Radius = 0.3f;
            body.AddComponent<RigidBody>();
        }
    }

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        // Runs to LevelCount, so a level added to the tables is checked without a change here.
        for (int n = 1; n <= LevelTables.LevelCount; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevelsSentenceObjectiveAndTargetsAgreeAndItHasTimeAndASky(int level)
    {
        var sentence = Levels_Handler_Krt.SentenceOf(level)!;
        // Takes the first number in the sentence: "Shoot 8 Bottles" gives 8, which the objective's
        // objects and the target count must both equal.
        int stated = int.Parse(Regex.Match(sentence, @"\d+").Value, System.Globalization.CultureInfo.InvariantCulture);
        var list = LevelTables.Objectives()[level - 1].All;

        Assert.Single(list); // a second Kill objective would end the level at the first one's last target
        Assert.Equal(ObjectiveTypes.Kill, list[0].type);
        Assert.Equal(stated, list[0].AsociatedObjects.Length);
        Assert.Equal(stated, LevelTables.TargetCounts[level - 1]);
        // Each target needs at least 3 s, so eight targets need a limit of 24 or more.
        Assert.InRange(LevelTables.TimeLimits[level - 1], 3 * stated, 600);
        Assert.Contains(Levels_Handler_Krt.SkyOf(level)!.Value, new[] { 0, 1, 2, 3, 7 });
        Assert.Equal(level == 7, Levels_Handler_Krt.EnvironmentOf(level) is null);
    }
}
