using System.Collections;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Weapons;

// Tracers: where a projectile's streak starts and which way it goes; the effects on the weapon holder draw it.
public sealed partial class WeaponBehavior_Krt
{
    private WeaponEffects_Krt? _tracerEffects;

    /// <summary>The effects component the tracers go through: the one on the weapon's holder above it, else the scene's.</summary>
    public WeaponEffects_Krt? TracerEffects =>
        _tracerEffects.Alive() ? _tracerEffects : _tracerEffects = GetComponentUpwards<WeaponEffects_Krt>() ?? SceneObject.FindComponent<WeaponEffects_Krt>();

    /// <summary>Muzzle effects wait while the third-person body has them switched off, unless a reload is under way.</summary>
    public bool MuzzleEffectsBarred => CameraControlComponent is { thirdPerson: true } && !muzzActive && !Reloading;

    /// <summary>
    /// The tracer of one projectile, spread <paramref name="tracerDirection"/> off the aim. First person: from the
    /// camera, offset right, up and forward by <see cref="tracerOffset"/> (forward along the weapon's look, plus the
    /// smoke's forward offset), starting <see cref="tracerDist"/> ahead (bubbles <see cref="tracerSwimDist"/> behind).
    /// Third person: from the smoke point along the look, <see cref="tracerDistTp"/> ahead.
    /// </summary>
    public (Vector3 Start, Vector3 Direction, float Distance, float SwimDistance) TracerPath(Vector3 tracerDirection)
    {
        if (CameraControlComponent is { thirdPerson: true })
        {
            var from = thirdPersonSmokePos?.Position ?? origin;
            return (from, lookDirection + tracerDirection, tracerDistTp, 0f);
        }
        var cam = mainCamTransform;
        if (cam is null) return (origin, weaponLookDirection + tracerDirection, tracerDist, tracerSwimDist);
        var start = cam.Position + cam.Right * tracerOffset.X + cam.Up * tracerOffset.Y + cam.Forward * smokeForward
            + weaponLookDirection * tracerOffset.Z;
        return (start, weaponLookDirection + tracerDirection, tracerDist, tracerSwimDist);
    }

    partial void EmitTracers(Vector3 direction)
    {
        if (!useTracers) return;
        // PERF: the usual shot draws at once; only a barred third-person shot waits, in a routine.
        if (MuzzleEffectsBarred) { StartRoutine(TracerWhenAllowed(direction)); return; }
        DrawTracer(direction);
    }

    private IEnumerator TracerWhenAllowed(Vector3 direction)
    {
        while (MuzzleEffectsBarred) yield return null;
        DrawTracer(direction);
    }

    private void DrawTracer(Vector3 direction)
    {
        if (TracerEffects is not { } fx) return;
        var (start, dir, distance, swim) = TracerPath(direction);
        fx.BulletTracers(dir, start, distance, swim, isPlayer: true);
    }

    /// <summary>Draws one tracer as a shot would (for previews and tests; the shot itself goes through its own seam).</summary>
    public void EmitTracer(Vector3 direction) => EmitTracers(direction);
}
