/*
 * Checks the camera's conversions between world, viewport and screen space, its picking rays and
 * sphere culling, and how the main camera and the drawing order are chosen. The geometry tests get
 * their camera from CameraAt, which places it in a fresh engine and fixes the screen size that the
 * aspect ratio depends on. Expected numbers are worked out by hand from a 60 degree vertical field
 * of view. The selection tests build their own small scenes instead.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is created in the engine's setup callback and handed out through a captured
    /// variable. The screen size is set afterwards, before any projection; the default 1280 by 720
    /// gives the aspect 1.77778 used in the expected values.
    /// </summary>
    private static (TestEngine T, Camera Cam) CameraAt(Vector3 pos, Vector3 euler, int w = 1280, int h = 720)
    {
        Camera? cam = null;
        var t = new TestEngine(_ =>
        {
            var go = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
            cam = go.AddComponent<Camera>();
            go.Transform.Position = pos;
            go.Transform.EulerAngles = euler;
        });
        var screen = ScreenState.Of(t.Engine);
        screen.Width = w;
        screen.Height = h;
        return (t, cam!);
    }

    [Theory]
    // Left-handed: +X is to the right of a camera looking along +Z, +Y is up.
    [InlineData(0, 0, 10, 0.5f, 0.5f, 10)]
    [InlineData(1, 0, 10, 0.5f + 0.5f * 0.1f / 0.57735f / 1.77778f, 0.5f, 10)]
    [InlineData(0, 5.7735f, 10, 0.5f, 1f, 10)]
    [InlineData(0, -5.7735f, 10, 0.5f, 0f, 10)]
    [InlineData(0, 0, -4, 0.5f, 0.5f, -4)]
    public void WorldToViewportFollowsTheLeftHandedFrame(float x, float y, float z, float vx, float vy, float vz)
    {
        // Half the vertical view has the slope tan 30° = 0.57735, so at depth 10 the top edge lies
        // at y = 5.7735, viewport 1. A point at x = 1 lands at 0.5 + 0.5 * 0.1 / 0.57735 /
        // 1.77778, about 0.549.
        var (_, cam) = CameraAt(Vector3.Zero, Vector3.Zero);
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        // Z is the signed distance along the view in world units, not a normalised depth: a point
        // 4 behind the camera gives -4.
        Assert.Equal(vz, v.Z, 3);
    }

    [Theory]
    [InlineData(0, 90, 0, 10, 0, 0)]    // yawed right, the camera looks along +X
    [InlineData(0, -90, 0, -10, 0, 0)]
    [InlineData(-90, 0, 0, 0, 10, 0)]   // a negative pitch looks up
    [InlineData(30, 45, 0, 5, -4.08f, 5)]
    public void PointsAlongTheCameraForwardLandInTheCentre(float ex, float ey, float ez, float px, float py, float pz)
    {
        // Pitch 30 with yaw 45 looks along (0.612, -0.5, 0.612); scaled by 8.165 that is the row's
        // point (5, -4.08, 5).
        var (_, cam) = CameraAt(Vector3.Zero, new Vector3(ex, ey, ez));
        var v = cam.WorldToViewportPoint(new Vector3(px, py, pz));
        Assert.Equal(0.5f, v.X, 2);
        Assert.Equal(0.5f, v.Y, 2);
        // A point straight behind also projects to the centre, so only the sign of Z proves the
        // camera faces it.
        Assert.True(v.Z > 0);
    }

    [Theory]
    [InlineData(1280, 720, 0.1f, 0.9f, 3f)]
    [InlineData(800, 600, 0.75f, 0.2f, 12f)]
    [InlineData(1920, 1080, 0f, 1f, 50f)]
    public void ViewportAndScreenConversionsRoundTrip(int w, int h, float vx, float vy, float dist)
    {
        var (_, cam) = CameraAt(new Vector3(2, 3, -4), new Vector3(10, 35, 0), w, h);
        // The third component is the distance along the view, which is why it must come back as Z
        // below.
        var world = cam.ViewportToWorldPoint(new Vector3(vx, vy, dist));
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(vx, back.X, 3);
        Assert.Equal(vy, back.Y, 3);
        Assert.Equal(dist, back.Z, 3);
        var screen = cam.WorldToScreenPoint(world);
        // Screen points are viewport fractions times the size in pixels: 0.1 of 1280 is 128, and
        // 0.9 of 720 is 648, counted upwards from the bottom.
        Assert.Equal(vx * w, screen.X, 1);
        Assert.Equal(vy * h, screen.Y, 1);
    }

    [Fact]
    public void ScreenPointRayPassesThroughTheProjectedPoint()
    {
        var (_, cam) = CameraAt(new Vector3(1, 2, -5), new Vector3(5, 20, 0));
        var target = new Vector3(3, 1.5f, 6);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        var toTarget = Vector3.Normalize(target - ray.Origin);
        // A cosine above 0.99999 allows an error of roughly a quarter of a degree.
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        // The origin sits on the near plane.
        float along = Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward);
        // Measures depth along the forward axis, since an off-centre ray meets the near plane
        // farther from the eye than NearClipPlane.
        Assert.Equal(cam.NearClipPlane, along, 3);
    }

    [Fact]
    public void ViewportRectOffsetsScreenPoints()
    {
        var (_, cam) = CameraAt(Vector3.Zero, Vector3.Zero);
        cam.Rect = new ViewportRect(0.5f, 0, 0.5f, 1);
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The right half spans pixels 640 to 1280, so its centre is 960; the aspect then follows
        // the 640 by 720 area, not the whole screen.
        Assert.Equal(960f, s.X, 1);
        Assert.Equal(360f, s.Y, 1);
        Assert.Equal(640f / 720f, cam.Aspect, 3);
    }

    [Fact]
    public void FrustumCullingKeepsVisibleSpheresOnly()
    {
        var (_, cam) = CameraAt(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.SphereVisible(new Vector3(0, 0, 10), 0.5f));
        Assert.False(cam.SphereVisible(new Vector3(0, 0, -10), 0.5f));
        // At depth 10 the view reaches about 10.26 to each side (10 * 0.57735 * 1.77778), so a
        // small sphere at x = 40 is well outside.
        Assert.False(cam.SphereVisible(new Vector3(40, 0, 10), 0.5f));
        Assert.True(cam.SphereVisible(new Vector3(40, 0, 10), 30f)); // big enough to reach into view
        Assert.False(cam.SphereVisible(new Vector3(0, 0, 2000), 1f)); // past the far plane
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledCameraTaggedMainCamera()
    {
        Camera? a = null, b = null, untagged = null;
        var t = new TestEngine(_ =>
        {
            // Created first, so it would win if creation order alone decided.
            untagged = new SceneObject("Other").AddComponent<Camera>();
            a = new SceneObject("A") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            b = new SceneObject("B") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        });
        Assert.Same(a, Camera.MainOf(t.Engine));
        a!.Enabled = false;
        Assert.Same(b, Camera.MainOf(t.Engine));
        // Switching off the object must count just like disabling the component did for the first
        // camera.
        b!.SceneObject.SetActive(false);
        // The untagged camera is still enabled, yet it does not step in as a fallback.
        Assert.Null(Camera.MainOf(t.Engine));
        Assert.NotNull(untagged);
    }

    [Fact]
    public void EnabledCamerasDrawInDepthOrder()
    {
        var t = new TestEngine(_ =>
        {
            // Created out of depth order, so the sorted result cannot come from creation order.
            new SceneObject("Weapon").AddComponent<Camera>().Depth = 1;
            new SceneObject("World").AddComponent<Camera>().Depth = -1;
            new SceneObject("Off").AddComponent<Camera>().Enabled = false;
            new SceneObject("Overlay").AddComponent<Camera>().Depth = 5;
        });
        var list = new List<Camera>();
        RenderRegistry.Of(t.Engine).SortedCameras(list);
        Assert.Equal(["World", "Weapon", "Overlay"], list.Select(c => c.Name));
    }
}
