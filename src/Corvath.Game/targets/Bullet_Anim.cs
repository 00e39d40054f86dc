using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;
using Corvath.Game.Levels;

namespace Corvath.Game.Targets;

/// <summary>
/// The flying camera of the target camera set-up. When it finds the last target (the one waiting for the last
/// bullet) it starts from the player's view, a little behind and above it, with the bullet model at the muzzle;
/// then every frame the camera and the bullet turn toward the hit-point marker on that target (its middle when it
/// has none) and move forward by <see cref="speed"/> and <see cref="speedbullet"/>. The moves are in real frames, not
/// game time, so they run at full speed while the world is slowed almost to a stop; they are per frame of 60 Hz and
/// follow the real frame time, so the flight looks the same at any frame rate. While the world is frozen (time scale
/// 0: the pause dialog) the flight waits. The bullet's
/// <see cref="LastBulletHitt"/> stops this component when it reaches the target.
/// </summary>
public sealed class Bullet_Anim : Logic, IStartHook, IFrameHook
{
    /// <summary>The frame rate <see cref="speed"/> and <see cref="speedbullet"/> are given for.</summary>
    public const float UnitFrameRate = 60f;

    /// <summary>Metres the camera moves per frame (of 60 Hz).</summary>
    public float speed = 0.066f;
    /// <summary>Metres the bullet model moves per frame (of 60 Hz).</summary>
    public float speedbullet = 0.07f;
    /// <summary>The hit-point marker flown at (an object tagged "hitttposss" under the last target).</summary>
    public Transform? position;
    /// <summary>The bullet model. It may sit under this object: it is moved in world space all the same.</summary>
    public Transform? bullet;

    /// <summary>The player's view the flight starts from; unset, the objective handler's player camera.</summary>
    public Transform? view;
    /// <summary>Where the camera starts from the eye, along the line of flight (right, up, forward; m): a little
    /// behind, above and to the left, so the bullet is seen from its flank.</summary>
    public Vector3 cameraStart = new(-0.04f, 0.035f, -0.05f);
    /// <summary>Where the bullet starts from the eye, along the line of flight (right, up, forward; m): about the muzzle.</summary>
    public Vector3 muzzle = new(0f, -0.01f, 0.13f);
    /// <summary>Put away when the flight starts (the in-play HUD), so the shot has the screen to itself.</summary>
    public SceneObject?[] hideWhileFlying = [];
    /// <summary>The camera never comes nearer the aim point than this (m), should the bullet not stop it.</summary>
    public float closest = 0.2f;

    /// <summary>The target flown at, or null while there is none.</summary>
    public BreakableObject_Krt? Target { get; private set; }
    /// <summary>Where the camera and bullet fly: the marker, or the target's middle without one.</summary>
    public Vector3 AimPoint { get; private set; }

    public void OnStarted()
    {
        if (FindAim()) Launch();
    }

    public void OnFrame()
    {
        // PERF: the search walks the scene's list without allocating; it runs only until a target waits
        // (a level whose target camera came on before its last objective).
        if (Target is null)
        {
            if (!FindAim()) return;
            Launch();
        }
        UpdateAimPoint();
        // The flight ignores the slow motion, not a pause: with the world frozen (pause dialog, a break) it waits.
        if (Time.TimeScale <= 0f) return;
        float frames = Time.UnscaledDeltaTime * UnitFrameRate;
        bool carry = bullet.Alive() && bullet!.SceneObject.ActiveInHierarchy;
        // The bullet may hang under this object: keep its world pose through the camera's move.
        Vector3 bulletAt = carry ? bullet!.Position : default;
        Quaternion bulletTurn = carry ? bullet!.Rotation : default;

        float room = Vector3.Distance(Transform.Position, AimPoint) - closest;
        Fly(Transform, MathF.Min(speed * frames, MathF.Max(0f, room)));
        if (carry)
        {
            bullet!.SetPositionAndRotation(bulletAt, bulletTurn);
            Fly(bullet, speedbullet * frames);
        }
    }

    /// <summary>Turn toward the aim point, then move forward along the new forward.</summary>
    private void Fly(Transform t, float distance)
    {
        var to = AimPoint - t.Position;
        if (to.LengthSquared() > 1e-12f) t.Rotation = Quat.LookRotation(to);
        if (distance > 0f) t.Position += t.Forward * distance;
    }

    /// <summary>
    /// The target waiting for the last bullet (the first in the scene's creation order) and the newest marker under
    /// it. Markers under other targets (a bottle broken a moment earlier is hidden and about to go) are never taken.
    /// </summary>
    private bool FindAim()
    {
        var objects = SceneObject.Scene?.Objects;
        if (objects is null) return false;
        BreakableObject_Krt? waiting = null;
        for (int i = 0; i < objects.Count && waiting is null; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.GetComponent<BreakableObject_Krt>() is { WaitsForLastBullet: true } t) waiting = t;
        }
        if (waiting is null) return false;
        Target = waiting;
        position = FindMarker(waiting);
        UpdateAimPoint();
        return true;
    }

    private Transform? FindMarker(BreakableObject_Krt target)
    {
        var objects = SceneObject.Scene?.Objects;
        Transform? marker = null;
        for (int i = 0; objects is not null && i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.HasTag(GameTags.HitPointMarker) && o.GetComponentUpwards<BreakableObject_Krt>() == target)
                marker = o.Transform;
        }
        return marker;
    }

    /// <summary>The marker while it is there (one that comes late is still taken), else the target's middle.</summary>
    private void UpdateAimPoint()
    {
        if (!MarkerLive() && Target.Alive()) position = FindMarker(Target!);
        if (MarkerLive()) AimPoint = position!.Position;
        else if (Target.Alive()) AimPoint = Target!.Centre;
    }

    private bool MarkerLive() => position.Alive() && position!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Camera and bullet take their places at the player's eye, facing the aim point: the camera a little behind and
    /// above the eye, the bullet at about the muzzle. The offsets are taken along the line from the eye to the aim
    /// point (the player aims there when the shot is a real one).
    /// </summary>
    private void Launch()
    {
        foreach (var o in hideWhileFlying)
            if (o.Alive()) o!.SetActive(false);
        var from = view.Alive() ? view : Objective_Handler_Krt.instance?.MainCam?.Transform;
        if (from is null || !from.Alive()) from = Transform;
        Vector3 eye = from.Position;
        Vector3 forward = (AimPoint - eye).Normalized();
        if (forward == Vector3.Zero) forward = from.Forward;
        var line = Quat.LookRotation(forward);
        Vector3 right = Vector3.Transform(Vec.Right, line), up = Vector3.Transform(Vec.Up, line);

        Vector3 cam = eye + right * cameraStart.X + up * cameraStart.Y + forward * cameraStart.Z;
        Transform.SetPositionAndRotation(cam, Quat.LookRotation(AimPoint - cam));
        if (!bullet.Alive()) return;
        Vector3 start = eye + right * muzzle.X + up * muzzle.Y + forward * muzzle.Z;
        bullet!.SetPositionAndRotation(start, Quat.LookRotation(AimPoint - start));
        bullet.SceneObject.GetComponent<LastBulletHitt>()?.Restart();
    }
}
