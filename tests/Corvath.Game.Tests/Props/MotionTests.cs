/*
 * Checks props whose motion follows game time: a bobbing object and a scrolling water material.
 * Each test spawns the component in a fresh world, sets its fields before the first step, then
 * steps frames and compares against values computed from the world's clock.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Game.Props;

namespace Corvath.Game.Tests.Props;

public class MotionTests
{
    [Fact]
    public void BobberKeepsItsOwnGroundPositionAndOnlyTakesTheHeights()
    {
        var f = new PropsFixture();
        var bob = f.Spawn<Move_UpDown>(new Vector3(4f, 9f, -2f));
        bob.a = new Vector3(100f, 1f, 100f);
        bob.b = new Vector3(-50f, 3f, 7f);
        bob.speed = 1.5f;
        // The first step replaces x and z of both end points with the object's own 4 and -2,
        // keeping only heights 1 and 3.
        f.Host.Step();
        Assert.Equal(new Vector3(4f, 1f, -2f), bob.a);
        Assert.Equal(new Vector3(4f, 3f, -2f), bob.b);
        Assert.Equal(4f, bob.Transform.Position.X);
        Assert.Equal(-2f, bob.Transform.Position.Z);
    }

    [Fact]
    public void AtSpeedOneAndAHalfEachLegTakesOneSecond()
    {
        var f = new PropsFixture(frameDelta: 0.25f);
        var bob = f.Spawn<Move_UpDown>();
        bob.a = new Vector3(0f, 1f, 0f);
        bob.b = new Vector3(0f, 3f, 0f);
        bob.speed = 1.5f;
        // Height follows game time: a at whole even seconds, b at odd ones, halfway in between.
        for (int i = 0; i < 20; i++)
        {
            f.Host.Step();
            // One full cycle lasts two seconds. At t = 1.25 the leg is 1.25, past the top, so the
            // expected height is 1 + 2 * 0.75 = 2.5.
            float leg = f.Now % 2f;
            float expected = leg <= 1f ? 1f + 2f * leg : 1f + 2f * (2f - leg);
            Assert.True(MathF.Abs(expected - bob.Transform.Position.Y) < 1e-4f,
                $"at t={f.Now}: expected height {expected}, got {bob.Transform.Position.Y}");
        }
    }

    [Fact]
    public void WaterScrollsItsOwnMaterialWithGameTime()
    {
        var f = new PropsFixture(frameDelta: 0.25f);
        var shared = new Material("Unlit", "water");
        var water = f.Spawn<Water_Movement>();
        var rend = water.SceneObject.AddComponent<MeshRenderer>();
        rend.SharedMaterial = shared;
        f.Host.Step(4);
        float t = f.Now;
        Assert.Same(rend, water.rend);
        var offset = rend.Material!.MainTextureOffset;
        // After one second of game time both offsets would be -(0.1 + 1) = -1.1.
        Assert.Equal(-(0.1f * t + 1f), offset.X, 4);
        Assert.Equal(offset.X, offset.Y);
        // Scrolling must go to the renderer's own material, or everything sharing this one would
        // scroll too.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void WaterWithoutARendererDoesNothingAndKeepsRunning()
    {
        var f = new PropsFixture();
        var water = f.Spawn<Water_Movement>();
        f.Host.Step(3);
        Assert.Null(water.rend);
        Assert.True(water.Enabled);
    }
}
