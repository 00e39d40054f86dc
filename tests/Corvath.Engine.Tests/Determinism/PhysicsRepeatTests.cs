using System.Numerics;
using System.Security.Cryptography;
using Corvath.Engine.Physics;
using Corvath.Engine.Tests.Physics;

namespace Corvath.Engine.Tests.Determinism;

/// <summary>
/// The physics state after 1,000 steps is pinned to the bit. The library lays out its pair table by a hash seeded anew
/// in every process, so a solver that took contacts in table order gave this scene a different hash in about half of
/// all test runs; the pin holds in every process only while contacts are solved in a fixed order.
/// </summary>
public class PhysicsRepeatTests
{
    private const string Pinned = "1816A676F17D3E7F";

    private static string RunAndHash(out float spread)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        // Overlapping static floors, as levels lay a lane and a firing line over their ground.
        PhysicsFixture.Box("lane", new Vector3(0, 0.004f - 0.5f, 0), new Vector3(3, 1, 30));
        PhysicsFixture.Box("line", new Vector3(0, 0.05f - 0.5f, -6), new Vector3(12, 1, 0.5f));
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            var crate = PhysicsFixture.Box("crate" + i, new Vector3((i % 3) * 0.9f - 0.9f + i * 0.01f, 0.5f + (i / 3) * 1.02f, -6f + (i % 2) * 0.3f),
                Vector3.One * 0.8f, Quaternion.CreateFromYawPitchRoll(i * 0.2f, 0, 0));
            bodies.Add(PhysicsFixture.Dynamic(crate, 2f));
        }
        var ball = PhysicsFixture.Sphere("ball", new Vector3(0.2f, 6f, -6f), 0.4f);
        var rb = PhysicsFixture.Dynamic(ball, 5f);
        rb.Velocity = new Vector3(0.3f, -2f, 0.1f);
        bodies.Add(rb);
        f.Step(1000);
        var bytes = new List<byte>();
        float maxX = float.MinValue, minX = float.MaxValue;
        foreach (var b in bodies)
        {
            var t = b.SceneObject.Transform;
            foreach (float v in (ReadOnlySpan<float>)[t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W])
                bytes.AddRange(BitConverter.GetBytes(v));
            maxX = MathF.Max(maxX, t.Position.X);
            minX = MathF.Min(minX, t.Position.X);
        }
        spread = maxX - minX;
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()))[..16];
    }

    [Fact]
    public void ATumblingStackOnOverlappingFloorsEndsInThePinnedState()
    {
        string hash = RunAndHash(out float spread);
        Assert.True(spread > 0.5f, "the stack fell apart (the scene exercises many contacts)");
        Assert.Equal(Pinned, hash);
    }
}

/// <summary>Contact hooks come in the order of the colliders' pairs, never in the library's (per-process) table order.</summary>
public class ContactOrderTests
{
    private sealed class BeginOrder : Corvath.Engine.Core.Logic, IContactBeginHook, IContactContinueHook
    {
        public readonly List<string> Begun = new();
        public readonly List<string> Continued = new();
        public void OnContactBegin(Collision c) => Begun.Add(c.Collider.SceneObject.Name);
        public void OnContactContinue(Collision c) { if (Continued.Count < 16) Continued.Add(c.Collider.SceneObject.Name); }
    }

    [Fact]
    public void ABoxOnFourOverlappingFloorsHearsThemInTheOrderTheyWereMade()
    {
        var f = new PhysicsFixture();
        // Four thin floors, all under the box, made in this order; the library finds the pairs in an order of its own.
        string[] floors = ["floor d", "floor a", "floor c", "floor b"];
        for (int i = 0; i < floors.Length; i++)
            PhysicsFixture.Box(floors[i], new Vector3(0.1f * i, -0.5f + 0.001f * i, 0), new Vector3(6, 1, 6));
        var box = PhysicsFixture.Box("box", new Vector3(0, 0.45f, 0), Vector3.One * 0.8f);
        PhysicsFixture.Dynamic(box);
        var order = box.AddComponent<BeginOrder>();
        f.Step(30);
        Assert.Equal(floors, order.Begun);
        Assert.Equal(floors, order.Continued.Take(4));
    }
}

public class ContactOrderAllocationTests
{
    private sealed class Listener : Corvath.Engine.Core.Logic, IContactContinueHook
    {
        public int Heard;
        public void OnContactContinue(Collision c) => Heard++;
    }

    [Fact]
    public void HearingContactsInOrderAllocatesNothingPerStep()
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < 4; i++) PhysicsFixture.Box("floor " + i, new Vector3(0.1f * i, -0.5f + 0.001f * i, 0), new Vector3(6, 1, 6));
        var box = PhysicsFixture.Box("box", new Vector3(0, 0.45f, 0), Vector3.One * 0.8f);
        PhysicsFixture.Dynamic(box);
        var listener = box.AddComponent<Listener>();
        f.Step(20);
        Assert.Equal(0, Allocations.FewestBytes(() => f.Step(), 200));
        Assert.True(listener.Heard > 1000);
    }
}
