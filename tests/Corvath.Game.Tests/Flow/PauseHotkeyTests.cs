/*
 * Checks that Escape switches a running level between paused and playing, and does nothing while
 * the level still waits in its Ready phase. Both tests install InputSystem before entering the
 * scene.
 */
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

public class PauseHotkeyTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second Tap is a new press
    /// and not one long hold.
    /// </summary>
    private static void Tap(FlowFixture f, string key)
    {
        var keys = f.Engine.GetService<IScriptInputSink>()!;
        keys.SetKey(key, true);
        f.Host.Step();
        keys.SetKey(key, false);
        f.Host.Step();
    }

    [Fact]
    public void EscapePausesARunningLevelAndResumesAPausedOne()
    {
        var f = new FlowFixture();
        InputSystem.Install(f.Engine);
        f.Playing();
        Tap(f, "Escape");
        Assert.Equal(GamePhase.Paused, f.Controller.Phase);
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.IsActive("pausedPanel"));
        Tap(f, "Escape");
        Assert.Equal(GamePhase.Playing, f.Controller.Phase);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void EscapeBehindThePlayButtonDoesNothing()
    {
        var f = new FlowFixture();
        InputSystem.Install(f.Engine);
        f.InGameScene();
        f.Host.RunFor(0.6f);
        Tap(f, "Escape");
        Assert.Equal(GamePhase.Ready, f.Controller.Phase);
        Assert.False(f.IsActive("pausedPanel"));
    }
}
