/*
 * Checks the player about half a second after its scene opens. VitalsWorld builds the floor and
 * the player assembly, steps the engine and installs a scripted weapon in its constructor, so the
 * tests only read the outcome. The game type is stored while the scene is being built, because the
 * player has already started by the time the constructor returns.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Vitals;

public class StartUpTests
{
    [Fact]
    public void At_start_the_player_wires_its_hud_sounds_and_physics_layers()
    {
        var w = new VitalsWorld();
        var p = w.Player;
        Assert.True(p.canvasObj!.ActiveInHierarchy);
        Assert.Equal(Content.PlayerRig.PlayerHud.PainFlash, p.PainColor);
        Assert.Same(p.painFadeImage, p.painFadeComponent!.painImageComponent);
        Assert.NotNull(p.otherfx);
        Assert.NotSame(p.otherfx, p.hitmarkfx);
        Assert.Equal(0f, p.otherfx!.SpatialBlend);
        Assert.Equal("100", w.HealthShown);
        Assert.Equal(1f, p.healthbar!.GetComponent<Engine.UI.Image>()!.FillAmount);
        Assert.True(p.helpUiObj!.ActiveInHierarchy);
        Assert.Equal(w.Engine.Time.FixedDeltaTime, p.initialFixedTime);
        // The pair (12, 12) means that layer ignores itself; the others join two different layers.
        // The message names the pair, since the loop would otherwise hide which one failed.
        foreach (var (a, b) in new[] { (11, 12), (12, 12), (8, 2), (8, 13), (8, 12), (8, 11), (8, 10) })
            Assert.True(ScenePhysics.GetIgnoreLayerCollision(a, b), $"layers {a} and {b}");
        Assert.False(ScenePhysics.GetIgnoreLayerCollision(11, 0)); // the player still stands on the world
        Assert.Null(w.Engine.Scenes.ActiveScene.Find("mainObj")); // the assembly root is dissolved
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Wave_and_warm_up_texts_show_only_in_the_wave_game_type(int gameType, bool shown)
    {
        var w = new VitalsWorld(extra: scene => scene.Engine.Preferences.SetInt("Game Type", gameType));
        Assert.Equal(shown, w.Player.waveUiObj!.ActiveInHierarchy);
        Assert.Equal(shown, w.Player.warmupUiObjShadow!.ActiveInHierarchy);
    }
}
