/*
 * Checks that a demo begun mid-run names the level as the zero-based index plus one, and that
 * applying that number as the level option leads back to the same index.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Determinism;

public class DemoStartTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(23, 24)]
    public void ADemoBegunMidRunStartsAtTheLevelBeingPlayed(int levelIndex, int level)
    {
        var host = new HeadlessHost(new EngineOptions());
        GameSetup.Configure(host.Engine);
        int before = GlobalScripts.CurrLevelIndex;
        try
        {
            GlobalScripts.CurrLevelIndex = levelIndex;
            // Level is a delegate called after the index changed, so it must read the current
            // value: 4 gives 5.
            Assert.Equal(level, host.Engine.GetService<DemoStart>()!.Level!());
            // The replay's --level gives the same index back.
            Assert.True(GameSetup.ApplyLevelOption(host.Engine, level));
            Assert.Equal(levelIndex, GlobalScripts.CurrLevelIndex);
        }
        finally
        {
            GlobalScripts.CurrLevelIndex = before;
        }
    }
}
