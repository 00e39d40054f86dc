using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>
/// The script command <c>aim &lt;object name&gt;</c> / <c>aim &lt;x&gt; &lt;y&gt; &lt;z&gt;</c>: turns the player's view at once
/// so that the player's camera looks straight at the object's centre (the middle of its renderers' bounds, else of its
/// colliders', else its position) or at the point. The mouse-look component is given the yaw and pitch with its
/// smoothing at rest and the weapons' recoil offsets settled, so the view stays there and the next shot's trace from
/// the camera goes through the point.
/// </summary>
public static class AimCommand
{
    public const string Name = "aim";
    public const string Usage = "aim <object name> | aim <x> <y> <z>";

    /// <summary>How far off the point the camera may still look after aiming, in degrees.</summary>
    public const float Tolerance = 0.05f;

    public static void Register() => ScriptCommands.Register(Name, Usage, Parse);

    private static ScriptCommand? Parse(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length == 1)
        {
            string name = a[0];
            return new ScriptCommand(c =>
            {
                var scene = c.Engine.Scenes.ActiveScene;
                if (scene.Find(name) is not { } target) c.Fail($"no active object named '{name}'");
                else if (AimAt(scene, CentreOf(target)) is { } error) c.Fail(error);
            });
        }
        if (a.Length == 3)
        {
            var p = new float[3];
            for (int i = 0; i < 3; i++)
                if (!float.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out p[i]) || !float.IsFinite(p[i]))
                {
                    problem = $"'{a[i]}' is not a number";
                    return null;
                }
            var point = new Vector3(p[0], p[1], p[2]);
            return new ScriptCommand(c =>
            {
                if (AimAt(c.Engine.Scenes.ActiveScene, point) is { } error) c.Fail(error);
            });
        }
        problem = "aim needs one object name (quote a name with spaces) or a point x y z";
        return null;
    }

    /// <summary>The player's mouse-look component (the camera rig), or null when the scene has no player view.</summary>
    public static SmoothMouseLook? LookOf(Scene scene) => scene.FindComponent<SmoothMouseLook>();

    /// <summary>The transform shots are traced from: the player's camera under the rig, else the rig itself.</summary>
    public static Transform EyeOf(SmoothMouseLook look) =>
        look.SceneObject.GetComponentDownwards<Camera>(includeInactive: true)?.Transform ?? look.Transform;

    /// <summary>
    /// Turns the player's view onto <paramref name="point"/>; null on success, else what stopped it (no player, the
    /// point at the camera itself, or beyond the view's pitch limits).
    /// </summary>
    public static string? AimAt(Scene scene, Vector3 point)
    {
        if (LookOf(scene) is not { } look) return "the scene has no player view (no mouse-look component)";
        var eye = EyeOf(look);
        look.recoilX = look.recoilY = 0f;
        float yaw = look.inputX, pitch = look.inputY;
        // The camera sits a little off the rig's pivot (lean, bob) and may be turned on it (a pain kick), so the
        // angles are corrected by what the camera shows until it looks at the point; two rounds are usually enough.
        for (int round = 0; round < 4; round++)
        {
            var to = point - eye.Position;
            if (to.LengthSquared() < 1e-8f) return "the point is where the camera is";
            var (wantYaw, wantPitch) = Angles(to);
            var (haveYaw, havePitch) = Angles(eye.Forward);
            float dYaw = Mathx.DeltaAngle(haveYaw, wantYaw), dPitch = wantPitch - havePitch;
            if (MathF.Abs(dYaw) < 1e-4f && MathF.Abs(dPitch) < 1e-4f) break;
            yaw += dYaw;
            pitch += dPitch;
            look.SetView(yaw, pitch);
            // Go on from where the view is (the pitch may have met its limit).
            yaw = look.inputX;
            pitch = look.inputY;
        }
        float off = Vec.Angle(eye.Forward, point - eye.Position);
        if (off > Tolerance)
            return $"the view cannot turn onto ({point.X:0.##}, {point.Y:0.##}, {point.Z:0.##}): it stays {off:0.#}° off " +
                   $"(pitch is kept within {look.minimumY:0.#}° to {look.maximumY:0.#}°)";
        return null;
    }

    /// <summary>Yaw (0 along +Z, positive toward +X) and pitch (positive looking up) of a direction, in degrees.</summary>
    public static (float yaw, float pitch) Angles(Vector3 d)
    {
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return (MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg, MathF.Atan2(d.Y, flat) * Mathx.Rad2Deg);
    }

    /// <summary>
    /// Where to aim at an object: the centre of the bounds of its enabled renderers (its own, else those below it),
    /// else of its enabled colliders (solid ones before triggers; its own, else those below it), else its position.
    /// </summary>
    public static Vector3 CentreOf(SceneObject target)
    {
        if (RendererBox(target.GetComponents<Renderer>(), out var box)) return box.Center;
        if (RendererBox(target.GetComponentsDownwards<Renderer>(), out box)) return box.Center;
        if (ColliderBox(target.GetComponents<Collider>(), out box)) return box.Center;
        if (ColliderBox(target.GetComponentsDownwards<Collider>(), out box)) return box.Center;
        return target.Transform.Position;
    }

    private static bool RendererBox(IReadOnlyList<Renderer> renderers, out Bounds box)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            any = true;
            if (r is MeshRenderer { Mesh: { } mesh })
            {
                var (lo, hi) = mesh.Bounds;
                var t = r.Transform;
                for (int corner = 0; corner < 8; corner++)
                {
                    var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                    var w = t.TransformPoint(local);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
            else
            {
                var (centre, radius) = r.WorldBounds;
                min = Vector3.Min(min, centre - new Vector3(radius));
                max = Vector3.Max(max, centre + new Vector3(radius));
            }
        }
        box = any ? Bounds.FromMinMax(min, max) : default;
        return any;
    }

    private static bool ColliderBox(IReadOnlyList<Collider> colliders, out Bounds box)
    {
        // Solid colliders first: a trigger volume round a target is usually larger than the target.
        for (int pass = 0; pass < 2; pass++)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            bool any = false;
            foreach (var c in colliders)
            {
                if (!c.IsActiveAndEnabled || c.IsTrigger != (pass == 1)) continue;
                var b = c.Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
                any = true;
            }
            if (any)
            {
                box = Bounds.FromMinMax(min, max);
                return true;
            }
        }
        box = default;
        return false;
    }
}
