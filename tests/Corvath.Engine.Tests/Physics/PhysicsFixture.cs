/*
 * Gives the physics tests a stepping engine, shorthand for building objects, and a component that
 * records contact and trigger hooks. A test creates a PhysicsFixture first, builds objects through
 * the static helpers, then steps and reads the outcome. The helpers take no fixture argument, so
 * their objects land in the engine's ambient scene. A helper returns the SceneObject with its
 * collider on, and Dynamic turns that into a moving body.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

/// <summary>A headless engine stepping one physics step per frame, with helpers that build physics objects.</summary>
internal sealed class PhysicsFixture
{
    public readonly TestEngine Test = new(frameDelta: 0.02f);

    public PhysicsWorld World => PhysicsWorld.Of(Test.Engine);

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>
    /// Rounds to whole frames, because a float quotient can land just under an integer and a plain
    /// cast would then lose a step: 1.2 s gives 60 frames.
    /// </summary>
    public void RunFor(float seconds) => Test.Step((int)MathF.Round(seconds / 0.02f));

    public static SceneObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return go;
    }

    public static RigidBody Dynamic(SceneObject go, float mass = 1f)
    {
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A 40 m × 40 m static floor whose top is at y = 0.</summary>
    public static SceneObject Ground(string name = "Ground") => Box(name, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
}

/// <summary>Counts the hooks it receives.</summary>
internal sealed class HookCounter : Logic, IContactBeginHook, IContactContinueHook, IContactEndHook, ITriggerBeginHook, ITriggerContinueHook, ITriggerEndHook
{
    public int CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit;
    public Collider? LastOther;
    public Vector3 EnterNormal, EnterRelativeVelocity, EnterPoint;
    public int EnterContacts;

    public void OnContactBegin(Collision c)
    {
        // The Enter fields describe the latest begin, while LastOther is shared by collision and
        // trigger begins and ends.
        CollisionEnter++;
        LastOther = c.Collider;
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterContacts = c.ContactCount;
        // With no contact points the normal and point keep their earlier values, so check
        // EnterContacts before reading them.
        if (c.ContactCount > 0) { EnterNormal = c.GetContact(0).Normal; EnterPoint = c.GetContact(0).Point; }
    }

    public void OnContactContinue(Collision c) => CollisionStay++;
    public void OnContactEnd(Collision c) { CollisionExit++; LastOther = c.Collider; }
    public void OnTriggerBegin(Collider other) { TriggerEnter++; LastOther = other; }
    public void OnTriggerContinue(Collider other) => TriggerStay++;
    public void OnTriggerEnd(Collider other) { TriggerExit++; LastOther = other; }
}
