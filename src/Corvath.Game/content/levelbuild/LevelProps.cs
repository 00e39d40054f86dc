using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Props;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The moving scenery of each environment, beyond the content files' still pieces: a wind pump and a weather vane on
/// the farm, a wind pump on the range, ceiling fans in the warehouse, the air-conditioning fans and a turning
/// antenna on the roof, and balloons over the market. All are decor (no colliders), out of the shooting lanes.
/// Each moving part is one mesh in one look of its own; the still parts that carry them (towers, posts, rods) are
/// one more mesh for the whole environment, so the props add a handful of draws.
/// </summary>
internal sealed class LevelProps(Func<string, SceneObject> make)
{
    private static readonly Color Steel = new(0.62f, 0.64f, 0.66f), Dark = new(0.18f, 0.19f, 0.2f), Rust = new(0.55f, 0.32f, 0.2f),
        Red = new(0.8f, 0.2f, 0.16f), Yellow = new(0.95f, 0.78f, 0.2f), Blue = new(0.25f, 0.48f, 0.85f);

    // The air-conditioning units of the roof (position, yaw), as the roof's content places them.
    private static readonly (Vector3 At, float Yaw)[] RoofUnits =
        [(new(-6f, 0f, 5f), 0f), (new(5f, 0f, 3f), 0f), (new(-10f, 0f, 15f), 10f), (new(3f, 0f, 16f), -8f), (new(13f, 0f, 9f), 0f), (new(-4f, 0f, 27f), 0f)];

    private readonly MeshBuilder _still = new();
    private SceneObject _root = null!;

    /// <param name="make">Makes each object the way the environment's own are made (templates for a template).</param>
    public static void Add(SceneObject environment, int index, Func<string, SceneObject> make) =>
        new LevelProps(make).Place(environment, index);

    private void Place(SceneObject environment, int index)
    {
        _root = make("Moving Props");
        _root.Transform.SetParent(environment.Transform, worldPositionStays: false);
        switch (index)
        {
            case 0:
                WindPump(new Vector3(-23f, 0f, 35f), 160f);
                WeatherVane(new Vector3(14f, 9.2f, 24f));
                break;
            case 1:
                WindPump(new Vector3(19f, 0f, 42f), 200f);
                break;
            case 2:
                foreach (float z in (ReadOnlySpan<float>)[2f, 14f, 24f]) CeilingFan(new Vector3(0f, 7.4f, z));
                break;
            case 3:
                foreach (var (at, yaw) in RoofUnits) UnitFan(at, yaw);
                Antenna(new Vector3(-8f, 0f, 32f));
                break;
            case 4:
                Balloon(new Vector3(-9f, 4.2f, 18f), Red, 0.9f);
                Balloon(new Vector3(10.5f, 4.6f, 20f), Yellow, 0.7f);
                Balloon(new Vector3(-3f, 5.2f, 24f), Blue, 0.55f);
                break;
        }
        if (_still.VertexCount > 0) Finish(Node("Prop Frames", Vector3.Zero, Quaternion.Identity), _still, Steel);
    }

    private static Matrix4x4 At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>A lattice tower with a many-bladed wheel turning into the wind and a tail vane behind it.</summary>
    private void WindPump(Vector3 at, float yaw)
    {
        var frame = At(at, Quat.Euler(0f, yaw, 0f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f)])
            _still.Append(MeshFactory.Box(0.12f, 9.2f, 0.12f), At(new Vector3(x * 0.55f, 4.5f, z * 0.55f), Quat.Euler(-z * 5.5f, 0f, x * 5.5f)) * frame);
        _still.Append(MeshFactory.Box(1.2f, 0.12f, 1.2f), At(new Vector3(0f, 9f, 0f)) * frame);
        _still.Append(MeshFactory.Box(0.06f, 1.2f, 2.4f), At(new Vector3(0f, 9.6f, 1.6f)) * frame);

        var wheel = Node("Wind Pump Wheel", Vector3.Transform(new Vector3(0f, 9.6f, -0.4f), frame), Quat.Euler(0f, yaw, 0f));
        var b = new MeshBuilder();
        for (int i = 0; i < 12; i++)
        {
            var spoke = Quat.Euler(0f, 0f, i * 30f);
            b.Append(MeshFactory.Box(0.32f, 1.6f, 0.03f), At(spoke.Rotate(new Vector3(0f, 1f, 0f)), spoke * Quat.Euler(0f, 25f, 0f)));
        }
        b.Append(MeshFactory.Cylinder(0.18f, 0.3f, 10), At(Vector3.Zero, Quat.Euler(90f, 0f, 0f)));
        Finish(wheel, b, Rust);
        var spin = wheel.AddComponent<Rotator>();
        spin.rotationSpeed = 1.6f;
        spin.rotate = true;
    }

    /// <summary>A cockerel of tin on the barn's ridge, wheeling slowly.</summary>
    private void WeatherVane(Vector3 at)
    {
        _still.Append(MeshFactory.Box(0.06f, 1.4f, 0.06f), At(at + new Vector3(0f, 0.7f, 0f)));
        var vane = Node("Weather Vane", at + new Vector3(0f, 1.3f, 0f), Quaternion.Identity);
        var b = new MeshBuilder();
        b.Append(MeshFactory.Box(0.05f, 0.05f, 1.2f), Matrix4x4.Identity);
        b.Append(MeshFactory.Box(0.04f, 0.45f, 0.5f), At(new Vector3(0f, 0.25f, -0.2f)));
        Finish(vane, b, Dark);
        vane.AddComponent<ObjectRotaion>();
    }

    private void CeilingFan(Vector3 at)
    {
        _still.Append(MeshFactory.Box(0.05f, 0.6f, 0.05f), At(at + new Vector3(0f, 0.3f, 0f)));
        var fan = Node("Ceiling Fan", at, Quaternion.Identity);
        var b = new MeshBuilder();
        b.Append(MeshFactory.Cylinder(0.18f, 0.14f, 12), Matrix4x4.Identity);
        for (int i = 0; i < 4; i++)
            b.Append(MeshFactory.Box(1.1f, 0.03f, 0.22f), At(Quat.Euler(0f, i * 90f, 0f).Rotate(new Vector3(0.65f, 0f, 0f)), Quat.Euler(0f, i * 90f, 8f)));
        Finish(fan, b, Rust);
        fan.AddComponent<rotation>().speed = 4f;
    }

    /// <summary>The fan behind an air-conditioning unit's front grille, turning about the unit's depth.</summary>
    private void UnitFan(Vector3 at, float yaw)
    {
        var turn = Quat.Euler(0f, yaw, 0f);
        var fan = Node("Unit Fan", at + turn.Rotate(new Vector3(0f, 0.5f, -0.48f)), turn);
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++) b.Append(MeshFactory.Box(0.12f, 0.6f, 0.02f), At(Vector3.Zero, Quat.Euler(0f, 0f, i * 60f)));
        Finish(fan, b, Dark);
        var spin = fan.AddComponent<Rotator>();
        spin.rotationSpeed = 9f;
        spin.rotate = true;
    }

    private void Antenna(Vector3 at)
    {
        _still.Append(MeshFactory.Box(0.16f, 6f, 0.16f), At(at + new Vector3(0f, 3f, 0f)));
        var head = Node("Antenna Head", at + new Vector3(0f, 6.1f, 0f), Quaternion.Identity);
        var b = new MeshBuilder();
        b.Append(MeshFactory.Box(1.6f, 0.5f, 0.08f), At(new Vector3(0f, 0f, 0.1f)));
        b.Append(MeshFactory.Sphere(0.1f, 8, 5), At(new Vector3(0f, 0.35f, 0f)));
        Finish(head, b, Steel);
        head.AddComponent<ObjectRotaion>();
    }

    private void Balloon(Vector3 at, Color colour, float speed)
    {
        var balloon = Node("Balloon", at, Quaternion.Identity);
        var b = new MeshBuilder();
        b.Append(MeshFactory.Sphere(0.45f, 12, 8), At(Vector3.Zero, null, new Vector3(1f, 1.2f, 1f)));
        b.Append(MeshFactory.Box(0.01f, 1.6f, 0.01f), At(new Vector3(0f, -1.3f, 0f)));
        Finish(balloon, b, colour);
        var bob = balloon.AddComponent<Move_UpDown>();
        bob.a = new Vector3(0f, at.Y - 0.35f, 0f);
        bob.b = new Vector3(0f, at.Y + 0.35f, 0f);
        bob.speed = speed;
    }

    private SceneObject Node(string name, Vector3 localPosition, Quaternion localRotation)
    {
        var go = make(name);
        go.Transform.SetParent(_root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        return go;
    }

    /// <summary>One renderer for a part, in a look of its own (the batched scenery has one renderer per look).</summary>
    private static void Finish(SceneObject go, MeshBuilder mesh, Color colour)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Build(go.Name);
        r.SharedMaterial = new Material("Lit", go.Name) { Color = colour };
    }
}
