using System.Numerics;
using Jitter2.LinearMath;
using Jitter2;

namespace Corvath.Engine.Physics;

/// <summary>What the renderer implements to draw the physics debug view (world space, colours as 0xRRGGBBAA).</summary>
public interface IPhysicsDebugDrawer
{
    void DrawLine(Vector3 a, Vector3 b, uint color);
    void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, uint color);
}

/// <summary>
/// The physics debug view: when <see cref="Enabled"/>, the renderer calls <see cref="Draw"/> once per frame and gets
/// every collider's shape, the contact points of the last step and the casts made since the last draw.
/// </summary>
public sealed class PhysicsDebugView
{
    public const uint ColliderColor = 0x40FF40FF, TriggerColor = 0x4080FFFF, ContactColor = 0xFF3030FF, CastColor = 0xFFFF00FF;
    private const int MaxCasts = 256;

    private readonly PhysicsWorld _world;
    private readonly (Vector3 from, Vector3 to)[] _casts = new (Vector3, Vector3)[MaxCasts];
    private int _castCount;

    internal PhysicsDebugView(PhysicsWorld world) => _world = world;

    public bool Enabled { get; set; }

    internal void RecordCast(Vector3 from, Vector3 to, bool hit)
    {
        if (!Enabled || _castCount >= MaxCasts) return;
        _casts[_castCount++] = (from, to);
    }

    /// <summary>Draws colliders, contacts and recorded casts through <paramref name="drawer"/>, then forgets the casts.</summary>
    public void Draw(IPhysicsDebugDrawer drawer)
    {
        if (!Enabled) return;
        var adapter = new Adapter(drawer);
        foreach (var h in _world.AllBodies)
            foreach (var c in h.Colliders)
            {
                adapter.Color = c.IsTrigger ? TriggerColor : ColliderColor;
                foreach (var s in c.Shapes) s.DebugDraw(adapter);
            }
        foreach (var h in _world.MovingBodies)
            foreach (var arbiter in h.Body.Contacts)
            {
                ref var d = ref arbiter.Handle.Data;
                Vector3 p = arbiter.Body1.Position + d.Contact0.RelativePosition1;
                drawer.DrawLine(p, p + (Vector3)d.Contact0.Normal * 0.25f, ContactColor);
            }
        for (int i = 0; i < _castCount; i++) drawer.DrawLine(_casts[i].from, _casts[i].to, CastColor);
        _castCount = 0;
    }

    private sealed class Adapter(IPhysicsDebugDrawer target) : IDebugDrawer
    {
        public uint Color;

        public void DrawSegment(in JVector pA, in JVector pB, uint color) => target.DrawLine(pA, pB, Color);

        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color) => target.DrawTriangle(pA, pB, pC, Color);
    }
}
