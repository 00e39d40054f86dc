using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Scenes;
using Corvath.Game.Player;
using Corvath.Game.Targets;
using Corvath.Game.Weapons;

namespace Corvath.Game.Autoplay;

/// <summary>
/// What the bot sees of the level: the player's view, body and weapons, the targets still standing, whether one is
/// in sight, and where to stand to see one that scenery hides. It only reads the scene; it never changes it.
/// The target list is taken once when play starts (the levels' targets are all there from the start), so looking
/// at the level each frame allocates nothing.
/// </summary>
public sealed class BotWorld
{
    private readonly List<BreakableObject_Krt> _targets = new(32);

    public SmoothMouseLook? Look { get; private set; }
    public Transform? Eye { get; private set; }
    public PlayerWeapons_Krt? Inventory { get; private set; }
    public FPSRigidBodyWalker_Krt? Walker { get; private set; }
    public RigidBody? Body { get; private set; }
    public FPSPlayer_Krt? Player { get; private set; }

    /// <summary>Every target the level put up, broken ones included.</summary>
    public IReadOnlyList<BreakableObject_Krt> Targets => _targets;

    /// <summary>Finds the player and the targets of <paramref name="scene"/>; false when it has no player view.</summary>
    public bool Bind(Scene scene)
    {
        _targets.Clear();
        Look = AimCommand.LookOf(scene);
        if (Look is null) return false;
        Eye = AimCommand.EyeOf(Look);
        Inventory = scene.FindComponent<PlayerWeapons_Krt>();
        Walker = scene.FindComponent<FPSRigidBodyWalker_Krt>();
        Body = Walker?.SceneObject.GetComponent<RigidBody>();
        Player = scene.FindComponent<FPSPlayer_Krt>();
        foreach (var o in scene.FindAllTagged(GameTags.BreakableGlass))
            if (o.GetComponent<BreakableObject_Krt>() is { } t) _targets.Add(t);
        return true;
    }

    public void Clear()
    {
        _targets.Clear();
        Look = null;
        Eye = null;
        Inventory = null;
        Walker = null;
        Body = null;
        Player = null;
    }

    public WeaponBehavior_Krt? Weapon => Inventory.Alive() ? Inventory!.CurrentWeaponBehaviorComponent : null;

    /// <summary>Standing and whole: not broken, on an active object, its collider on (a shattered one's goes off).</summary>
    public static bool IsLive(BreakableObject_Krt? t) =>
        t.Alive() && !t!.broken && t.SceneObject.ActiveInHierarchy && t.GetComponent<Collider>() is { Enabled: true };

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _targets) if (IsLive(t)) n++;
            return n;
        }
    }

    /// <summary>Where to aim at a target: the middle of its collider.</summary>
    public static Vector3 CentreOf(BreakableObject_Krt t) =>
        t.GetComponent<Collider>() is { } c ? c.Bounds.Center : t.Transform.Position;

    /// <summary>The size of the target's collider box, in metres.</summary>
    public static Vector3 SizeOf(BreakableObject_Krt t) => t.GetComponent<Collider>() is { } c ? c.Bounds.Size : new Vector3(0.06f);

    /// <summary>Half the target's narrowest extent, in metres: how far off its middle a shot may land and still hit.</summary>
    public static float RadiusOf(BreakableObject_Krt t)
    {
        if (t.GetComponent<Collider>() is not { } c) return 0.03f;
        var s = c.Bounds.Size;
        return MathF.Max(0.005f, 0.5f * MathF.Min(s.X, MathF.Min(s.Y, s.Z)));
    }

    /// <summary>True when a shot's ray from <paramref name="eye"/> to the target's middle meets the target first.</summary>
    public static bool Sees(Vector3 eye, BreakableObject_Krt t)
    {
        var to = CentreOf(t) - eye;
        return ScenePhysics.Raycast(eye, to, out var hit, to.Length() + 1f, GameLayers.Shots) && hit.SceneObject == t.SceneObject;
    }

    /// <summary>The live target in sight that needs the smallest turn of the view, or null when none is in sight.</summary>
    public BreakableObject_Krt? BestInSight()
    {
        if (Eye is null) return null;
        var eye = Eye.Position;
        var forward = Eye.Forward;
        BreakableObject_Krt? best = null;
        float bestAngle = float.MaxValue;
        foreach (var t in _targets)
        {
            if (!IsLive(t) || !Sees(eye, t)) continue;
            float angle = Vec.Angle(forward, CentreOf(t) - eye);
            if (angle < bestAngle)
            {
                bestAngle = angle;
                best = t;
            }
        }
        return best;
    }

    /// <summary>The live target nearest the player's feet (the one to walk toward when none is in sight).</summary>
    public BreakableObject_Krt? Nearest(ICollection<BreakableObject_Krt>? skip = null)
    {
        if (Walker is null) return null;
        var at = Walker.Transform.Position;
        BreakableObject_Krt? best = null;
        float bestDistance = float.MaxValue;
        foreach (var t in _targets)
        {
            if (!IsLive(t) || skip?.Contains(t) == true) continue;
            float d = Vector3.DistanceSquared(at, CentreOf(t));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    public float FeetY => Walker?.capsule.Bounds.Min.Y ?? 0f;

    private static readonly float[] Rings = [3f, 5f, 8f, 12f, 16f];
    private const int Spokes = 24;

    /// <summary>
    /// A place to stand that sees <paramref name="target"/>: on a ring of places round the target, one that is floor at
    /// about the player's height, sees the target from eye height and can be reached in a straight walk (nothing in
    /// the way at knee, waist or head height along the middle and both sides of the body), the nearest to the player
    /// on its ring. Rings are tried from the widest within <paramref name="range"/> inward (shoot from as far as the
    /// weapon allows, walk as little as that needs), then the wider ones outward.
    /// </summary>
    public bool FindFiringPoint(BreakableObject_Krt target, float range, out Vector3 place)
    {
        place = default;
        if (Walker is null || Eye is null) return false;
        int inner = 0;
        while (inner + 1 < Rings.Length && Rings[inner + 1] <= range) inner++;
        for (int i = inner; i >= 0; i--)
            if (OnRing(target, Rings[i], out place)) return true;
        for (int i = inner + 1; i < Rings.Length; i++)
            if (OnRing(target, Rings[i], out place)) return true;
        return false;
    }

    private bool OnRing(BreakableObject_Krt target, float radius, out Vector3 place)
    {
        place = default;
        float feetY = FeetY;
        float eyeHeight = Eye!.Position.Y - feetY;
        var body = Walker!.Transform.Position;
        var feet = new Vector3(body.X, feetY, body.Z);
        var centre = CentreOf(target);
        bool found = false;
        float bestDistance = float.MaxValue;
        for (int k = 0; k < Spokes; k++)
        {
            float a = k * MathF.Tau / Spokes;
            var probe = new Vector3(centre.X + radius * MathF.Sin(a), feetY + 1.5f, centre.Z + radius * MathF.Cos(a));
            if (!ScenePhysics.Raycast(probe, Vec.Down, out var ground, 4f, GameLayers.PlayerClip)) continue;
            var spot = ground.Point;
            if (MathF.Abs(spot.Y - feetY) > 0.3f) continue;
            float d = Vector3.DistanceSquared(feet, spot);
            if (d >= bestDistance || !Sees(spot + Vec.Up * eyeHeight, target) || !ClearWalk(feet, spot)) continue;
            bestDistance = d;
            place = spot;
            found = true;
        }
        return found;
    }

    private static readonly float[] Heights = [0.45f, 1f, 1.8f];

    /// <summary>True when a straight walk from <paramref name="from"/> to <paramref name="to"/> meets nothing.</summary>
    public static bool ClearWalk(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = flat.Length();
        if (length < 1e-3f) return true;
        var along = flat / length;
        var side = new Vector3(along.Z, 0f, -along.X) * 0.55f;
        foreach (float height in Heights)
            for (int s = -1; s <= 1; s++)
                if (ScenePhysics.Raycast(from + Vec.Up * height + side * s, along, length + 0.6f, GameLayers.PlayerClip)) return false;
        return true;
    }

    /// <summary>Yaw (0 along +Z, positive toward +X) and pitch (positive up) of a direction, in degrees.</summary>
    public static (float yaw, float pitch) Angles(Vector3 d) => AimCommand.Angles(d);
}
