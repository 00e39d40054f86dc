using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Props;

/// <summary>
/// Bobs a prop between two heights. The scene sets the heights of <see cref="a"/> and <see cref="b"/>; at start both
/// take the object's own x and z, so the prop only moves up and down. One leg takes 1.5 / <see cref="speed"/> seconds.
/// </summary>
public sealed class Move_UpDown : Logic, IStartHook, IFrameHook
{
    public Vector3 a;
    public Vector3 b;
    public float speed = 1f;

    public void OnStarted()
    {
        var p = Transform.Position;
        a = new Vector3(p.X, a.Y, p.Z);
        b = new Vector3(p.X, b.Y, p.Z);
    }

    public void OnFrame()
    {
        float t = Mathx.TriangleWave(Time.Now * speed / 1.5f, 1f);
        Transform.Position = Vector3.Lerp(a, b, t);
    }
}
