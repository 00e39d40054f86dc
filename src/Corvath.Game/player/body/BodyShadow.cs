using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Player.Body;

/// <summary>
/// The body's shadow. The renderer draws no shadow maps (they would not fit the software-GL frame budget), so the
/// player casts a soft dark ellipse on the ground under it instead: stretched away from the scene's sun by the
/// figure's height (shorter crouched, lying along the body when prone), darker near the ground and fading out with
/// the drop below the feet. Two nested ellipses give it a soft edge. One ray a frame, nothing allocated.
/// </summary>
public sealed class BodyShadow : Logic, ICreateHook, IAfterFrameHook
{
    /// <summary>The physics body the shadow belongs to (its capsule gives the height).</summary>
    public SceneObject? Body;
    /// <summary>Width of the shadow, metres, and the darkness of its core.</summary>
    public float width = 0.62f, darkness = 0.42f;
    /// <summary>Longest shadow, metres (a low sun), and the drop below the feet at which it has faded away.</summary>
    public float maxLength = 2.6f, fadeDrop = 4f;
    public int groundMask = GameLayers.PlayerClip;

    private Transform? _core, _rim;
    private Material? _coreLook, _rimLook;
    private FPSRigidBodyWalker_Krt? _walker;

    /// <summary>Where the shadow lies now and how dark its core is (0 when there is no ground below).</summary>
    public Vector3 Centre { get; private set; }
    public float Darkness { get; private set; }

    public void OnCreated()
    {
        var disc = MeshFactory.Cylinder(0.5f, 0.004f, 28);
        (_core, _coreLook) = Disc("Shadow Core", disc, new Vector3(0.72f, 1f, 0.8f));
        (_rim, _rimLook) = Disc("Shadow Rim", disc, Vector3.One);
    }

    private (Transform, Material) Disc(string name, Mesh mesh, Vector3 scale)
    {
        var disc = new SceneObject(name) { Layer = GameLayers.IgnoreRaycast };
        disc.Transform.SetParent(Transform, worldPositionStays: false);
        disc.Transform.LocalScale = scale;
        var r = disc.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Shadows = ShadowMode.Off;
        r.ReceiveShadows = false;
        var look = new Material("Unlit", name) { Color = new Color(0f, 0f, 0f, 0f), Blend = BlendMode.Transparent };
        r.SharedMaterial = look;
        return (disc.Transform, look);
    }

    public void OnAfterFrame()
    {
        if (Body is not { } body || _coreLook is null || _rimLook is null) return;
        _walker ??= body.GetComponent<FPSRigidBodyWalker_Krt>();
        var capsule = _walker?.capsule;
        float height = capsule?.Height ?? 2f;
        Vector3 centre = body.Transform.Position;
        float feet = centre.Y - height * 0.5f;
        bool ground = ScenePhysics.Raycast(centre, -Vec.Up, out var hit, height * 0.5f + fadeDrop, groundMask, TriggerQuery.Ignore);
        float drop = ground ? MathF.Max(0f, feet - hit.Point.Y) : fadeDrop;
        float fade = Mathx.Clamp01(1f - drop / fadeDrop);
        Darkness = darkness * fade;
        SetAlpha(_coreLook, Darkness);
        SetAlpha(_rimLook, Darkness * 0.45f);
        if (fade <= 0f) return;

        // Along the ground away from the sun, as long as the figure is tall for the sun's height; a prone body lies
        // along its own forward axis instead.
        Vector3 along;
        float length;
        bool lying = _walker is { prone: true } || (_walker?.FPSPlayerComponent is { } p && PlayerLife.IsDead(p.hitPoints));
        if (lying)
        {
            along = Flat(body.Transform.Forward);
            length = 1.9f;
        }
        else
        {
            var sun = SceneObject.Scene is { } scene ? SceneLook.Of(scene).Sun : null;
            Vector3 toGround = sun is not null ? sun.Transform.Forward : new Vector3(0f, -1f, 0f);
            float down = MathF.Max(0.2f, -toGround.Y);
            along = Flat(toGround);
            float figure = height - 0.1f;
            length = MathF.Min(maxLength, width + figure * MathF.Sqrt(MathF.Max(0f, 1f - down * down)) / down);
        }
        Vector3 normal = ground ? hit.Normal : Vec.Up;
        Vector3 foot = ground ? hit.Point : new Vector3(centre.X, feet, centre.Z);
        // Standing, the shadow starts at the feet and reaches away; a lying body's shadow lies under its middle.
        Centre = foot + along * (lying ? 0f : (length - width) * 0.5f) + normal * 0.015f;
        Transform.SetPositionAndRotation(Centre, Quat.LookRotation(along - normal * Vector3.Dot(along, normal), normal));
        Transform.LocalScale = new Vector3(width, 1f, length);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vec.Forward;
    }

    private static void SetAlpha(Material look, float alpha)
    {
        if (MathF.Abs(look.Color.A - alpha) < 0.004f) return;
        look.Color = look.Color.WithAlpha(alpha);
    }
}
