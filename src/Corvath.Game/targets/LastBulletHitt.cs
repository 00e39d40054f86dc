using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;

namespace Corvath.Game.Targets;

/// <summary>
/// On the bullet model of the target camera set-up. When the bullet enters the last target (an object tagged
/// "BreakableGlass" whose target waits for the last bullet), the flying camera stops where it is, the target
/// shatters (<see cref="BreakableObject_Krt.CallOnLastBullet"/>) and the bullet model goes. Anything else the
/// bullet passes through, it flies on.
/// In the slow motion the physics steps come rarely, so besides its trigger the bullet sweeps a ray from where it
/// was to where it is after every frame's move and treats what the ray crosses as entered. It also draws a short
/// faint streak behind itself.
/// </summary>
public sealed class LastBulletHitt : Logic, IEnableHook, IAfterFrameHook, ITriggerBeginHook
{
    /// <summary>Log line of the last bullet reaching the last target.</summary>
    public const string HitLine = "Hittt buttle To Bottle";

    /// <summary>The flying camera object (it carries <see cref="Bullet_Anim"/>).</summary>
    public SceneObject? bulletcam;
    /// <summary>Layers the per-frame sweep looks at.</summary>
    public int sweepMask = ScenePhysics.DefaultQueryLayers;
    /// <summary>The streak behind the bullet (two points), when set, and its longest length (m).</summary>
    public LineRenderer? streak;
    public float streakLength = 0.5f;

    /// <summary>The object the bullet reached, once it has.</summary>
    public SceneObject? Reached { get; private set; }

    // PERF: the sweep's hits go into this buffer, so a frame allocates nothing.
    private readonly RayHit[] _hits = new RayHit[8];
    private Vector3 _last, _tail;

    public void OnEnabled() => Restart();

    /// <summary>The bullet was put somewhere new: the next sweep and the streak start from here.</summary>
    public void Restart()
    {
        _last = _tail = Transform.Position;
        UpdateStreak();
    }

    public void OnTriggerBegin(Collider other) => Entered(other.SceneObject);

    public void OnAfterFrame()
    {
        Vector3 now = Transform.Position;
        Vector3 path = now - _last;
        float length = path.Length();
        if (length > 1e-6f)
        {
            int n = ScenePhysics.RaycastNonAlloc(_last, path, _hits, length, sweepMask, TriggerQuery.Collide);
            for (int i = 0; i < n && Reached is null; i++)
            {
                var other = _hits[i].SceneObject;
                if (other is not null && !other.Transform.IsChildOf(Transform)) Entered(other);
            }
            Array.Clear(_hits, 0, n);
        }
        _last = now;
        if (Reached is null) UpdateStreak();
    }

    /// <summary>
    /// The bullet entered <paramref name="other"/>: only the last target counts. A whole target that is not the last
    /// (it stands in the line of flight) is flown through like anything else.
    /// </summary>
    public void Entered(SceneObject? other)
    {
        if (Reached is not null || other is null || !other.HasTag(GameTags.BreakableGlass)) return;
        var target = other.GetComponentUpwards<BreakableObject_Krt>();
        if (target is null || !target.WaitsForLastBullet) return;
        Reached = other;
        if (bulletcam.Alive() && bulletcam!.GetComponent<Bullet_Anim>() is { } flight) flight.Enabled = false;
        target.CallOnLastBullet();
        Log.Info(HitLine);
        SceneObject.SetActive(false);
    }

    private void UpdateStreak()
    {
        if (!streak.Alive()) return;
        Vector3 head = Transform.Position;
        Vector3 back = _tail - head;
        float d = back.Length();
        if (d > streakLength) _tail = head + back * (streakLength / d);
        if (streak!.PositionCount != 2) streak.PositionCount = 2;
        streak.SetPosition(0, head);
        streak.SetPosition(1, _tail);
    }
}
