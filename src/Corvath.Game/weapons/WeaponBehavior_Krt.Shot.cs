using System.Collections;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scheduling;
using Corvath.Engine;
using Corvath.Game.Targets;
using Corvath.Game.Weapons.Effects;
using Corvath.Game.Weapons.Projectiles;

namespace Corvath.Game.Weapons;

// The shot: the round, the firing animations, and for every projectile its spread, a trace from the camera (a
// firearm), a sphere swept ahead (a melee swing) or a pooled projectile launched (bows, grenades); then the hit,
// routed to its receiver by the layer it sits on, with impact effects and marks.
public sealed partial class WeaponBehavior_Krt
{
    /// <summary>Flesh hits of one shot that still get impact effects.</summary>
    public const int FleshEffectsPerShot = 3;
    /// <summary>How far a flesh impact is drawn back toward the camera, so it shows in front of the body.</summary>
    public const float FleshPullBack = 0.2f;

    private WeaponEffects_Krt? _effects;
    /// <summary>The swing being resolved is an off-hand attack (fixed when it starts, whatever happens during its waits).</summary>
    private bool _offhandShot;

    /// <summary>
    /// One shot or swing. A firearm shot and a launch have nothing to wait for and are resolved at once; a swing
    /// waits for its blow and runs as the routine "FireOneShot". A new shot stops a swing still waiting, which
    /// then never lands.
    /// </summary>
    private void TakeShot(bool offhand)
    {
        StopRoutine(FireOneShot);
        _offhandShot = offhand;
        ShotTally.Of(Engine)?.RecordShot();
        if (offhand || IsMelee)
        {
            var swing = _swingSteps ??= new SwingSteps(this);
            swing.Begin();
            _swing = RestartRoutine(_swing, swing, FireOneShot);
            return;
        }
        hitCount = 0;
        // The shot leaves where the player aimed when the trigger went: the kick it causes turns the view for the
        // shots after it, not for itself (kicked first, a hip shot would leave some 2° above the crosshair).
        var cam = mainCamTransform;
        var aimed = cam?.LocalRotation ?? Quaternion.Identity;
        FirearmStep();
        if (cam is null)
        {
            ShootProjectiles(false);
            return;
        }
        var kicked = cam.LocalRotation;
        cam.LocalRotation = aimed;
        ShootProjectiles(false);
        cam.LocalRotation = kicked;
    }

    /// <summary>The routine a swing runs as: stopped by this name like any routine started by name.</summary>
    private const string FireOneShot = nameof(FireOneShot);

    // PERF: a swing runs as one routine and one body taken up again by every swing, its waits kept while their
    // lengths stay the same, so swinging allocates nothing.
    [NotCopied] private SwingSteps? _swingSteps;
    private Routine? _swing;

    /// <summary>
    /// A swing: an off-hand attack while sprinting waits a moment, the swing is chosen, and the blow lands after its
    /// delay (a firearm shot started this way has its kick and round at once instead).
    /// </summary>
    private sealed class SwingSteps(WeaponBehavior_Krt weapon) : IEnumerator
    {
        private int _stage;
        private bool _offhand;
        private SecondsWait? _sprintWait, _blowWait;

        public object? Current { get; private set; }

        public void Begin()
        {
            _stage = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var w = weapon;
            switch (_stage)
            {
                case 0:
                    _offhand = w._offhandShot;
                    if (_offhand && w.FPSWalkerComponent is { sprintActive: true })
                    {
                        _stage = 1;
                        Current = Kept(ref _sprintWait, 0.15f);
                        return true;
                    }
                    goto case 1;
                case 1:
                    w.hitCount = 0;
                    if (_offhand || w.IsMelee)
                    {
                        w.ChooseSwing(_offhand);
                        bool thirdPerson = w.CameraControlComponent is { thirdPerson: true };
                        _stage = 2;
                        Current = Kept(ref _blowWait, _offhand ? w.offhandMeleeDelay : thirdPerson ? w.tpMeleeSwingDelay : w.meleeSwingDelay);
                        return true;
                    }
                    w.FirearmStep();
                    goto case 2;
                case 2:
                    _stage = 3;
                    Current = null;
                    w.ShootProjectiles(_offhand);
                    return false;
                default:
                    return false;
            }
        }

        private static SecondsWait Kept(ref SecondsWait? kept, float seconds) =>
            kept is { } k && k.Seconds == seconds ? k : kept = new SecondsWait(seconds);

        public void Reset() => Begin();
    }

    /// <summary>Left swing (always for an off-hand attack), or the right one after a left one or when the player may backstab.</summary>
    private void ChooseSwing(bool offhand)
    {
        if (offhand || (!swingSide && FPSPlayerComponent is not { canBackstab: true }))
        {
            CameraSwingTrigger("CamMeleeSwingLeft", 1.6f);
            if (offhand)
            {
                WeaponTrigger("Melee");
                BodyTrigger("OffhandMelee");
            }
            else
            {
                WeaponTrigger("MeleeSwingLeft");
                BodyTrigger("SwingLeft");
                swingSide = true;
            }
            return;
        }
        CameraSwingTrigger("CamMeleeSwingRight", 1.7f);
        WeaponTrigger("MeleeSwingRight");
        BodyTrigger("SwingRight");
        swingSide = false;
    }

    private void CameraSwingTrigger(string trigger, float speed)
    {
        if (CameraAnimatorComponent is not { } camera) return;
        camera.Speed = speed;
        camera.SetTrigger(trigger);
    }

    /// <summary>A firearm's kick, its round and its firing animations.</summary>
    private void FirearmStep()
    {
        if (useWeaponKick)
        {
            WeaponKick();
            WeaponTrigger("Fire");
        }
        if (doReload) bulletsLeft -= 1;
        else ammo -= 1;
        if (burstFire) burstShotsFired += 1;
        BodyTrigger("Fire");
        if (tpUseShotgunAnims && tpShotgunAnim is { IsInitialized: true } shotgun) shotgun.SetTrigger("Pump");
        if (tpPistolAnim is { IsInitialized: true } pistol) pistol.SetTrigger("Fire");
    }

    /// <summary>Every projectile of the shot: its spread and aim point, then a trace, a launch or a sweep.</summary>
    private void ShootProjectiles(bool offhand)
    {
        if (mainCamTransform is not { } cam) return;
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        bool deadZone = MouseLookComponent is { dzAiming: true };
        bool melee = offhand || IsMelee;
        Vector3 camPos = cam.Position, camFwd = cam.Forward;
        var body = playerObj is { } p ? p.Transform : null;
        Vector3 feet = body?.Position ?? camPos;
        Vector3 chest = feet + (body?.Up ?? Vec.Up) * 0.8f;
        float toChest = Vector3.Distance(camPos, chest);
        float toBody = Vector3.Distance(feet, camPos);

        for (int k = 0; k < projectileCount; k++)
        {
            direction = SprayDirection();
            Vector3 aimAlong = camFwd + direction;
            Vector3 aim = ScenePhysics.Raycast(camPos + camFwd * toChest, aimAlong, out var aimHit, range, bulletMask)
                ? aimHit.Point
                : camPos + aimAlong * 20f;
            lookDirection = (aim - chest).Normalized();

            if (projectilePoolIndex != 0 && !meleeActive)
            {
                LaunchProjectile(cam, thirdPerson, deadZone, toBody);
                continue;
            }
            if (!melee)
            {
                TraceShot(camPos, camFwd, chest, toBody, thirdPerson, deadZone);
                if (useTracers) EmitTracers(direction);
                continue;
            }
            SweepSwing(camPos, camFwd, thirdPerson, offhand);
            if (offhand) break;
        }
    }

    /// <summary>One traced projectile of a firearm, first or third person.</summary>
    private void TraceShot(Vector3 camPos, Vector3 camFwd, Vector3 chest, float toBody, bool thirdPerson, bool deadZone)
    {
        if (thirdPerson)
        {
            if (!ScenePhysics.Raycast(chest, lookDirection, out var near, range, bulletMask)) return;
            if (near.Distance < 1.5f)
            {
                ResolveTrace(near, lookDirection);
                return;
            }
            Vector3 along = camFwd + direction;
            if (ScenePhysics.Raycast(camPos + camFwd * (0.9f * toBody), along, out var far, range, bulletMask)) ResolveTrace(far, along);
            return;
        }
        Vector3 ray = deadZone ? weaponLookDirection + direction : direction;
        if (ScenePhysics.Raycast(camPos, ray, out var hit, range, bulletMask)) ResolveTrace(hit, weaponLookDirection + direction);
    }

    /// <summary>A traced hit; a water surface lets the shot go on below it, where it can still damage (no second effects).</summary>
    private void ResolveTrace(RayHit hit, Vector3 directionArg)
    {
        bool water = hit.Collider is { } c && c.SceneObject.HasTag(GameTags.Water);
        Vector3 from = hit.Point;
        HitObject(hit, directionArg, false);
        if (water && ScenePhysics.Raycast(from, direction, out var below, range, liquidMask)) HitObject(below, directionArg, true);
    }

    /// <summary>A swing: a thin sphere swept ahead of the camera, or a ray when the sphere finds nothing.</summary>
    private void SweepSwing(Vector3 camPos, Vector3 camFwd, bool thirdPerson, bool offhand)
    {
        rangeAmt = offhand ? offhandMeleeRange : range;
        var walker = FPSWalkerComponent;
        float radius = (walker?.capsule is { } c ? c.Radius : capsule is { } own ? own.Radius : 0.5f) * 0.3f;
        float reachBonus = rangeAmt * (walker?.playerHeightMod ?? 0f) * 0.5f;
        if (thirdPerson)
        {
            float behind = CameraControlComponent?.zoomDistance ?? 0f;
            if (ScenePhysics.SphereCast(camPos, radius, camFwd, out var swept, rangeAmt + behind + reachBonus, bulletMask)
                || ScenePhysics.Raycast(camPos, camFwd, out swept, rangeAmt + behind, bulletMask))
                HitObject(swept, camFwd, false);
            return;
        }
        Vector3 along = weaponLookDirection + direction;
        if (ScenePhysics.SphereCast(camPos, radius, along, out var hit, rangeAmt + reachBonus, bulletMask)
            || ScenePhysics.Raycast(camPos, along, out hit, rangeAmt, bulletMask))
            HitObject(hit, direction, false);
    }

    /// <summary>
    /// One pooled projectile put in front of the camera and thrown: an arrow learns the draw it left with, a grenade
    /// its fuse. The draw is used up by the first projectile.
    /// </summary>
    private void LaunchProjectile(Transform cam, bool thirdPerson, bool deadZone, float toBody)
    {
        if (VuqObjectPool_Krt.instance is not { } pool || !pool.Has(projectilePoolIndex)) return;
        float ahead = thirdPerson ? 0.9f * toBody : deadZone ? 0.5f : projSpawnForward;
        var thrown = pool.SpawnPooledObj(projectilePoolIndex, cam.Position + cam.Forward * ahead, cam.Rotation);
        projectile = thrown;
        if (thrown.GetComponent<Collider>() is { } collider && FPSWalkerComponent?.capsule is { } walkerCapsule)
            ScenePhysics.IgnoreCollision(collider, walkerCapsule);

        if (thrown.GetComponent<ArrowObject>() is { } arrow)
        {
            arrow.InitializeProjectile();
            arrow.extraDamage = arrow.damageAddAmt * fireHoldMult;
            arrow.velFactor = fireHoldMult;
            arrow.objectPoolIndex = projectilePoolIndex;
            float near = Camera.Main?.NearClipPlane ?? 0.3f;
            arrow.visibleDelay = (near < 0.1f || thirdPerson) && !deadZone ? 0.2f : 0f;
        }

        projectileForceAmt = pullProjectileForce ? projectileForce * fireHoldMult + minimumProjForce : projectileForce;
        projBody = thrown.GetComponent<RigidBody>();
        if (projBody is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.AddForce((thirdPerson ? cam.Forward : direction) * projectileForceAmt, ForceKind.Impulse);
            if (projRotUp > 0f || projRotSide > 0f)
            {
                rb.MaxAngularVelocity = 10f;
                rb.AddRelativeTorque(Vec.Up * Engine.Random.Range(projRotSide, 1.5f * projRotSide), ForceKind.Impulse);
                rb.AddRelativeTorque(Vec.Right * Engine.Random.Range(projRotUp, 1.5f * projRotUp), ForceKind.Impulse);
            }
        }
        if (thrown.GetComponent<GrenadeObject>() is { } grenade) grenade.fuseTime = fuseTime * (1f - fireHoldMult) + 0.2f;
        fireHoldTimer = fireHoldMult = 0f;
    }

    /// <summary>
    /// The spread direction of one projectile in world space (not unit length): forward plus a random offset of up
    /// to the spread in effect, tighter aiming (a fifth for a selectable weapon on single shots, else a third) and
    /// crouched (three quarters), wider in a long string of shots with <see cref="useRecoilIncrease"/>.
    /// </summary>
    public Vector3 SprayDirection()
    {
        bool firearm = !IsMelee && !meleeActive;
        bool single = fireModeSelectable && semiAuto;
        float spread = FPSPlayerComponent is { zoomed: true } && firearm
            ? (single ? shotSpread / 5f : shotSpread / 3f)
            : (single ? shotSpread * 0.5f : shotSpread);
        shotSpreadAmt = spread * (FPSWalkerComponent is { crouched: true } ? 0.75f : 1f);
        float growth = !useRecoilIncrease ? 1f
            : bulletsJustFired <= shotsBeforeRecoil ? 1.2f
            : MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / aimDirRecoilIncrease);
        float reach = growth * shotSpreadAmt;
        var local = new Vector3(reach * (1f - 2f * Engine.Random.Value), reach * (1f - 2f * Engine.Random.Value), 1f);
        var frame = CameraControlComponent is { thirdPerson: true } && mainCamTransform is { } cam ? cam : Transform;
        return frame.TransformDirection(local);
    }

    /// <summary>
    /// Resolves one traced or swept hit: the damage goes to the receiver the hit object's layer calls for (characters
    /// on 13 while their AI runs; breakable targets on 1; on 0 fruit, then a breakable target, which also gets the
    /// hit-point marker, else an explosive object, else a mine); every damaging hit shows on the hit marker and in
    /// the shot tally. A hit below water stops there. Flesh gets impact effects for the first three hits of a shot
    /// and no marks; anything else gets effects and, unless it is a trigger volume, a mark.
    /// </summary>
    public void HitObject(RayHit hit, Vector3 directionArg, bool isSecondCast)
    {
        if (hit.Collider is not { } col) return;
        damageAmt = _offhandShot || meleeActive ? offhandMeleeDamage : damage;
        var obj = col.SceneObject;
        switch (obj.Layer)
        {
            case GameLayers.Npc:
                Vector3 from = mainCamTransform?.Position ?? Transform.Position;
                if (obj.GetComponent<INpcCharacterReceiver>() is { AiEnabled: true } npc)
                {
                    npc.ApplyDamage(damageAmt, directionArg, from, Transform, true, false, null, 0f);
                    Landed(obj);
                }
                if (obj.GetComponent<INpcBodyPartReceiver>() is { AiEnabled: true } part)
                {
                    part.ApplyDamage(damageAmt, directionArg, from, Transform, true, false);
                    Landed(obj);
                }
                break;
            case GameLayers.BreakableTargets:
                if (obj.GetComponent<BreakableObject_Krt>() is { } target)
                {
                    target.ApplyDamage(damageAmt);
                    Landed(obj);
                }
                break;
            case GameLayers.Default:
                if (obj.GetComponent<IFallingFruitReceiver>() is { } fruit)
                {
                    fruit.ApplyDamage(damageAmt);
                    Landed(obj);
                }
                if (obj.GetComponent<BreakableObject_Krt>() is { } bottle)
                {
                    bottle.ApplyDamage(damageAmt);
                    Landed(obj);
                    MarkHitPoint(obj, hit.Point);
                    Engine.Log.Info("hitt bottle");
                }
                else if (obj.GetComponent<IExplosiveObjectReceiver>() is { } explosive)
                {
                    explosive.ApplyDamage(damageAmt);
                    Landed(obj);
                }
                else if (obj.GetComponent<IMineReceiver>() is { } mine)
                {
                    mine.ApplyDamage(damageAmt);
                    Landed(obj);
                }
                break;
        }
        if (isSecondCast) return;

        bool meleeAttack = IsMelee || _offhandShot || meleeActive;
        var fx = Effects();
        if (obj.HasTag(GameTags.Flesh))
        {
            hitCount += 1;
            if (hitCount > FleshEffectsPerShot) return;
            Vector3 back = (mainCamTransform?.Forward ?? Vec.Forward) * FleshPullBack;
            fx?.ImpactEffects(col, hit.Point - back, false, meleeAttack, hit.Normal);
            return;
        }
        fx?.ImpactEffects(col, hit.Point, false, meleeAttack, hit.Normal);
        if (!col.IsTrigger) fx?.BulletMarks(hit, meleeAttack);
    }

    /// <summary>A hit that delivered damage: the hit marker's stamp and the shot tally.</summary>
    private void Landed(SceneObject obj)
    {
        FPSPlayerComponent?.UpdateHitTime();
        ShotTally.Of(Engine)?.RecordHit(obj);
    }

    /// <summary>A copy of <see cref="hitposs"/> at the hit point, upright, carried by the target (the last-bullet camera flies to it).</summary>
    private void MarkHitPoint(SceneObject target, Vector3 point)
    {
        if (hitposs is null || !target.Alive() || target.IsDestroyPending) return;
        SceneObject.Copy(hitposs, point, Quaternion.Identity, target.Transform);
    }

    /// <summary>The impact effects on the weapon holder, when it has them.</summary>
    private WeaponEffects_Krt? Effects()
    {
        if (_effects.Alive()) return _effects;
        _effects = weaponObj?.GetComponent<WeaponEffects_Krt>() ?? Transform.Parent?.SceneObject.GetComponent<WeaponEffects_Krt>();
        return _effects;
    }
}
