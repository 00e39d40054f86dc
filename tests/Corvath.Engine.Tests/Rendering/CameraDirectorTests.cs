using Corvath.Engine.Core;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

public class CameraDirectorTests
{
    /// <summary>
    /// A level's cameras: the player's camera (tagged) with a weapon camera under it, a bullet camera with a tracer
    /// overlay of its own, a cinema camera, an intro camera, a stand-in full-screen camera nobody hands off to, a HUD
    /// overlay camera of the level and a picture-in-picture in a corner.
    /// </summary>
    private sealed class Rig
    {
        public readonly TestEngine T;
        public Camera Player = null!, Weapon = null!, Bullet = null!, Tracer = null!, Cinema = null!, Intro = null!,
            StandIn = null!, Hud = null!, Corner = null!;

        public Rig()
        {
            T = new TestEngine(_ =>
            {
                Player = Cam("Player", 0f, tag: true);
                Weapon = Cam("Weapon", 1f, ClearMode.DepthOnly, parent: Player);
                Bullet = Cam("Bullet", 1f);
                Tracer = Cam("Tracer", 3f, ClearMode.Nothing, parent: Bullet);
                Cinema = Cam("Cinema", 0f);
                Intro = Cam("Intro", 2f);
                StandIn = Cam("StandIn", -1f);
                Hud = Cam("Hud", 5f, ClearMode.DepthOnly);
                Corner = Cam("Corner", 4f);
                Corner.Rect = new ViewportRect(0.7f, 0.05f, 0.25f, 0.25f);
            });
        }

        public CameraDirector Director => CameraDirector.Of(T.Engine);

        public string[] Drawn()
        {
            var list = new List<Camera>();
            Director.CamerasToDraw(list);
            return list.Select(c => c.Name).ToArray();
        }
    }

    private static Camera Cam(string name, float depth, ClearMode clear = ClearMode.Skybox, bool tag = false, Camera? parent = null)
    {
        var go = new SceneObject(name);
        if (tag) go.Tag = Camera.MainCameraTag;
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        cam.ClearFlags = clear;
        return cam;
    }

    [Fact]
    public void WithoutAHandOffTheTaggedCameraIsTheViewAndOnlyOverlaysDrawOverIt()
    {
        var r = new Rig();
        Assert.Same(r.Player, r.Director.View);
        Assert.Same(r.Player, Camera.MainOf(r.T.Engine));
        // The view draws first, then the overlays by depth. The stand-in, cinema, bullet and intro cameras paint the
        // whole screen and are not the view, so they stay dark; the tracer under the bullet camera is an overlay
        // like any other while nothing is handed off.
        Assert.Equal(["Player", "Weapon", "Tracer", "Corner", "Hud"], r.Drawn());
    }

    [Fact]
    public void AHandOffTakesTheViewAndEndingItGivesItBack()
    {
        var r = new Rig();
        var handoff = r.Director.HandTo(r.Bullet);
        Assert.Same(r.Bullet, r.Director.View);
        // The weapon camera stands down with the player's camera; the bullet camera's own tracer and the level's
        // overlays still draw over the new view.
        Assert.Equal(["Bullet", "Tracer", "Corner", "Hud"], r.Drawn());

        handoff.End();
        Assert.True(handoff.Ended);
        Assert.Same(r.Player, r.Director.View);
        Assert.Equal("Player", r.Drawn()[0]);
        Assert.Contains("Weapon", r.Drawn());
        handoff.End(); // twice does nothing
        Assert.Empty(r.Director.Handoffs);
    }

    [Theory]
    [InlineData(true)]   // the inner hand-off ends first
    [InlineData(false)]  // the outer one ends first, while the inner one still has the view
    public void NestedHandOffsUnwindInEitherOrder(bool innerFirst)
    {
        var r = new Rig();
        var intro = r.Director.HandTo(r.Intro, "intro");
        var cinema = r.Director.HandTo(r.Cinema, "cinema");
        Assert.Same(r.Cinema, r.Director.View);
        Assert.Equal(["Cinema", "Tracer", "Corner", "Hud"], r.Drawn());

        if (innerFirst)
        {
            Assert.True(r.Director.Return("cinema"));
            Assert.Same(r.Intro, r.Director.View);
            intro.End();
        }
        else
        {
            intro.End();
            Assert.Same(r.Cinema, r.Director.View);
            Assert.True(r.Director.Return(r.Cinema));
        }
        Assert.True(intro.Ended && cinema.Ended);
        Assert.Same(r.Player, r.Director.View);
        Assert.False(r.Director.Return("cinema"));
    }

    [Fact]
    public void ANamedHandOffReplacesTheEarlierOneOfTheSameName()
    {
        var r = new Rig();
        var first = r.Director.HandTo(r.Cinema, "cinema");
        var second = r.Director.HandTo(r.Intro, "cinema");
        Assert.True(first.Ended);
        Assert.False(second.Ended);
        Assert.Single(r.Director.Handoffs);
        second.End();
        Assert.Same(r.Player, r.Director.View);
    }

    [Theory]
    [InlineData(false)] // the camera component goes
    [InlineData(true)]  // a parent of the camera's object goes
    public void AHandOffWhoseCameraIsDestroyedReturnsByItself(bool destroyParent)
    {
        var r = new Rig();
        var holder = new SceneObject("AnimCam");
        var flying = Cam("Flying", 1f, parent: null);
        flying.Transform.SetParent(holder.Transform, false);
        var under = r.Director.HandTo(r.Intro);
        var handoff = r.Director.HandTo(flying);
        r.T.Step();
        Assert.Same(flying, Camera.MainOf(r.T.Engine));

        SceneObject.Destroy(destroyParent ? holder : flying);
        r.T.Step();
        Assert.True(handoff.Ended);
        Assert.False(under.Ended);
        Assert.Same(r.Intro, r.Director.View);
        Assert.Single(r.Director.Handoffs);
    }

    [Fact]
    public void ASwitchedOffHandOffCameraLendsTheViewBackUntilItIsOnAgain()
    {
        var r = new Rig();
        var handoff = r.Director.HandTo(r.Bullet);
        r.Bullet.SceneObject.SetActive(false);
        Assert.Same(r.Player, r.Director.View);
        Assert.Equal(["Player", "Weapon", "Corner", "Hud"], r.Drawn());
        r.Bullet.SceneObject.SetActive(true);
        Assert.Same(r.Bullet, r.Director.View);
        Assert.False(handoff.Ended);
    }

    [Fact]
    public void MainCameraReadInAHookFollowsTheDirector()
    {
        var r = new Rig();
        var seen = new SceneObject("Watcher").AddComponent<MainWatcher>();
        r.T.Step();
        Assert.Same(r.Player, seen.Last);
        var h = r.Director.HandTo(r.Cinema);
        r.T.Step();
        Assert.Same(r.Cinema, seen.Last);
        h.End();
        r.T.Step();
        Assert.Same(r.Player, seen.Last);
    }

    private sealed class MainWatcher : Logic, IFrameHook
    {
        public Camera? Last;
        public void OnFrame() => Last = Camera.Main;
    }

    [Fact]
    public void WithNoViewEveryEnabledCameraDrawsByDepth()
    {
        var t = new TestEngine(_ =>
        {
            Cam("Far", 1f);
            Cam("Near", -1f);
            Cam("Overlay", 2f, ClearMode.DepthOnly);
        });
        var list = new List<Camera>();
        CameraDirector.Of(t.Engine).CamerasToDraw(list);
        Assert.Null(Camera.MainOf(t.Engine));
        Assert.Equal(["Near", "Far", "Overlay"], list.Select(c => c.Name));
    }
}
