using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Physics;

/// <summary>
/// Pulls the anchor of this object's rigid body toward a point on <see cref="ConnectedBody"/> (or a fixed world point
/// when there is none) with a spring of strength <see cref="Spring"/> and damping <see cref="Damper"/>, once their
/// distance leaves [<see cref="MinDistance"/>, <see cref="MaxDistance"/>]. Applied as forces before each step.
/// </summary>
public sealed class SpringJoint : Logic, IEnableHook, IDisableHook, ICopyHook
{
    private RigidBody? _connected;
    private RigidBody? _body;

    public RigidBody? ConnectedBody
    {
        get => _connected.Alive() ? _connected : null;
        set { _connected = value; if (AutoConfigureConnectedAnchor) ConfigureConnectedAnchor(); }
    }

    /// <summary>Anchor on this body, in its local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Anchor on the connected body in its local space, or a world point without a connected body.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>When set, connecting (or enabling) places the connected anchor where this anchor is, so the spring starts relaxed.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    public float Spring { get; set; } = 10f;
    public float Damper { get; set; } = 0.2f;
    public float MinDistance { get; set; }
    public float MaxDistance { get; set; }

    /// <summary>World position of this body's anchor.</summary>
    public Vector3 WorldAnchor => _body is { } b ? BodyPoint(b, Anchor) : Transform.TransformPoint(Anchor);

    /// <summary>World position of the connected anchor.</summary>
    public Vector3 WorldConnectedAnchor => ConnectedBody is { } c ? BodyPoint(c, ConnectedAnchor) : ConnectedAnchor;

    private static Vector3 BodyPoint(RigidBody b, Vector3 local) =>
        b.Position + Vector3.Transform(local * b.Transform.LossyScale, b.Rotation);

    private void ConfigureConnectedAnchor()
    {
        if (_body is null && !HasObject) return;
        Vector3 p = WorldAnchor;
        ConnectedAnchor = ConnectedBody is { } c
            ? Vector3.Transform(p - c.Position, Quaternion.Inverse(c.Rotation)) / Safe(c.Transform.LossyScale)
            : p;
    }

    private static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    internal void Apply(float dt)
    {
        var a = _body;
        if (a is null || a.Handle is null) return;
        var b = ConnectedBody;
        Vector3 pa = WorldAnchor, pb = WorldConnectedAnchor;
        Vector3 d = pb - pa;
        float dist = d.Length();
        float stretch = dist > MaxDistance ? dist - MaxDistance : dist < MinDistance ? dist - MinDistance : 0f;
        if (stretch == 0f || dist < 1e-6f) return;
        Vector3 dir = d / dist;
        Vector3 relative = (b?.Handle is not null ? b.GetPointVelocity(pb) : Vector3.Zero) - a.GetPointVelocity(pa);
        Vector3 force = dir * (Spring * stretch + Damper * Vector3.Dot(relative, dir));
        a.AddForceAtPosition(force, pa);
        b?.AddForceAtPosition(-force, pb);
    }

    void IEnableHook.OnEnabled()
    {
        _body = GetComponent<RigidBody>();
        if (_body is null) Engine.Log.Warn($"SpringJoint on '{Name}' needs a RigidBody on the same object; it does nothing.");
        if (AutoConfigureConnectedAnchor) ConfigureConnectedAnchor();
        PhysicsWorld.Of(Engine).Register(this);
    }

    void IDisableHook.OnDisabled() => PhysicsWorld.Of(Engine).Unregister(this);

    void ICopyHook.OnCopied(Component source) => _body = null;
}
