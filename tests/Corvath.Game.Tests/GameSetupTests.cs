/*
 * Configures a headless engine through GameSetup and checks that the scenes are registered in the
 * declared order and that each one loads and runs for three frames. One host serves the whole
 * loop, so the final check covers errors logged by any scene.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;
using Corvath.Game;

namespace Corvath.Game.Tests;

public class GameSetupTests
{
    [Fact]
    public void TheBuildOrderIsTheOneTheScreensStepThrough()
    {
        var host = new HeadlessHost(new EngineOptions());
        GameSetup.Configure(host.Engine);
        Assert.Equal(GameSetup.SceneOrder, host.Engine.Scenes.BuildOrder.Select(d => d.Name));
    }

    [Fact]
    public void EverySceneOfTheBuildOrderBuildsWithoutErrors()
    {
        var host = new HeadlessHost(new EngineOptions());
        GameSetup.Configure(host.Engine);
        for (int i = 0; i < host.Engine.Scenes.BuildOrder.Count; i++)
        {
            host.Engine.Scenes.Load(i);
            host.Step(3);
            Assert.Equal(i, host.Engine.Scenes.ActiveScene.BuildIndex);
        }
        Assert.Empty(host.Engine.Errors);
    }
}
