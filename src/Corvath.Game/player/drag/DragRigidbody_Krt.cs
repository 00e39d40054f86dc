using System.Collections;
using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

/// <summary>
/// Grabs loose rigid bodies and carries them in front of the camera on a spring. A use press that is held past
/// <see cref="HoldToGrab"/> (0.3 s) while looking at a loose body within reach grabs it (a shorter tap stays the use
/// action); the body is carried at the distance it was grabbed at until the use button is let go, the player aims or
/// dies, or the body falls behind (more than 1.4 × the reach away). Fire throws it along the line of sight with
/// <see cref="throwForce"/> per kilogram (bodies under 1 kg are thrown as if they weighed 0.5). Sits on the player's
/// body next to the walker, the vitals and the input state.
/// </summary>
public sealed class DragRigidbody_Krt : Logic, IStartHook, IFrameHook, IContactContinueHook
{
    /// <summary>How long the use button must be held (and have been let go before) before a grab.</summary>
    public const float HoldToGrab = 0.3f;
    /// <summary>The carry ends when the body is farther than this many reaches from the camera.</summary>
    public const float LoseHoldFactor = 1.4f;
    /// <summary>Name of the kinematic object the spring pulls from; made at the first grab and kept.</summary>
    public const string DraggerName = "Rigidbody dragger";

    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public PlayerInputState? InputComponent;
    /// <summary>The camera controller; its third-person flag picks the carry direction and its distance adds to the reach.</summary>
    public CameraControl? CameraControlComponent;

    public float spring = 75f;
    public float damper = 1f;
    /// <summary>Linear and angular drag given to the body while it is held.</summary>
    public float drag = 10f, angularDrag = 5f;
    /// <summary>The joint's maximum stretch (it pulls only beyond it).</summary>
    public float distance;
    /// <summary>Reach of the grab ray at full standing height, and the reach corrected for the player's height.</summary>
    public float reachDistance = 2.5f, reachDistanceAmt = 2.5f;
    /// <summary>Impulse a kilogram of the thrown body gets.</summary>
    public float throwForce = 7f;
    public bool attachToCenterOfMass;
    public SpringJoint? springJoint;
    public float oldDrag, oldAngularDrag;
    public bool dragState;
    public Vector3 dragDirRayCast, dragDirRay;
    public bool dropOnPlayerCollision;
    /// <summary>Layers whose bodies may be grabbed; empty grabs nothing.</summary>
    public int layersToDrag;
    public Transform? mainCamTransform;

    /// <summary>The body held now (connected to the joint), or null.</summary>
    public RigidBody? HeldBody => springJoint is { ConnectedBody: { } b } ? b : null;
    /// <summary>Bodies grabbed and bodies thrown since the scene started.</summary>
    public int Grabs { get; private set; }
    public int Throws { get; private set; }

    public void OnStarted()
    {
        FPSWalkerComponent ??= GetComponent<FPSRigidBodyWalker_Krt>();
        FPSPlayerComponent ??= GetComponent<FPSPlayer_Krt>();
        InputComponent ??= GetComponent<PlayerInputState>();
        CameraControlComponent ??= FPSPlayerComponent?.CameraControlComponent;
        mainCamTransform ??= CameraControlComponent?.Transform ?? SceneObject.FindTagged(GameTags.MainCamera)?.Transform;
        // The walker settles its stance heights at its own start, so the reach is worked out here rather than at
        // creation (where the height change and the capsule are not known yet).
        reachDistanceAmt = reachDistance;
        if (FPSWalkerComponent is { capsule: { Height: > 0f } capsule } walker && walker.playerHeightMod < capsule.Height)
            reachDistanceAmt = reachDistance / (1f - walker.playerHeightMod / capsule.Height);
    }

    private bool ThirdPerson => CameraControlComponent is { thirdPerson: true };
    private float ZoomDistance => ThirdPerson ? CameraControlComponent!.zoomDistance : 0f;
    /// <summary>Length of the grab ray now: the reach, plus the camera's distance behind the body in third person.</summary>
    public float GrabReach => reachDistanceAmt + ZoomDistance;

    /// <summary>Camera forward in third person, the weapon's line of sight in first person.</summary>
    public Vector3 GrabDirection(Transform cam)
    {
        if (!ThirdPerson && FPSPlayerComponent?.WeaponBehaviorComponent is IAimedWeapon { weaponLookDirection: var d } && d.LengthSquared() > 0f)
            return d;
        return cam.Forward;
    }

    public void OnFrame()
    {
        if (FPSPlayerComponent is not { } player || InputComponent is not { } input || mainCamTransform is not { } cam) return;
        float now = Time.Now;
        if (!input.useHold || dragState || player.pressButtonUpState || player.zoomed || PlayerLife.IsDead(player.hitPoints)) return;
        if (!(now > player.usePressTime + HoldToGrab && now > player.useReleaseTime + HoldToGrab)) return;

        dragDirRayCast = GrabDirection(cam);
        if (layersToDrag == 0 || !ScenePhysics.Raycast(cam.Position, dragDirRayCast, out var hit, GrabReach, layersToDrag, TriggerQuery.Ignore))
        {
            // Nothing to grab: the held button does nothing more until it is let go.
            player.pressButtonUpState = true;
            player.useReleaseTime = -8f;
            return;
        }
        if (hit.Rigidbody is not { IsKinematic: false } body) return;

        var joint = Dragger();
        joint.ConnectedBody = null;
        joint.Transform.Position = hit.Point;
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = attachToCenterOfMass
            ? joint.Transform.InverseTransformPoint(body.Transform.TransformPoint(body.CenterOfMass))
            : Vector3.Zero;
        // The joint holds the body at the point the ray touched, so the spring starts relaxed.
        joint.ConnectedAnchor = attachToCenterOfMass ? body.CenterOfMass : body.Transform.InverseTransformPoint(hit.Point);
        joint.Spring = spring;
        joint.Damper = damper;
        joint.MaxDistance = distance;
        joint.ConnectedBody = body;
        Grabs++;
        StartRoutine(DragObject(hit.Distance));
    }

    private SpringJoint Dragger()
    {
        if (springJoint is { } existing && existing.Alive()) return existing;
        var dragger = new SceneObject(DraggerName) { Layer = GameLayers.IgnoreRaycast };
        var rb = dragger.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        springJoint = dragger.AddComponent<SpringJoint>();
        return springJoint;
    }

    /// <summary>Carries the grabbed body, one step a frame, <paramref name="grabDistance"/> in front of the camera.</summary>
    public IEnumerator DragObject(float grabDistance)
    {
        var joint = springJoint!;
        if (joint.ConnectedBody is { } grabbed)
        {
            if (!dragState)
            {
                oldDrag = grabbed.Drag;
                oldAngularDrag = grabbed.AngularDrag;
                dragState = true;
            }
            if (!grabbed.UseGravity)
            {
                // A body that floated (a held-up prop) wakes with a knock.
                if (grabbed.GetComponent<AudioSource>() is { Enabled: true } sound)
                {
                    sound.Pitch = Engine.Random.Range(0.75f * Time.TimeScale, Time.TimeScale);
                    sound.Play();
                }
                grabbed.UseGravity = true;
            }
            grabbed.Drag = drag;
            grabbed.AngularDrag = angularDrag;
        }

        while (true)
        {
            var player = FPSPlayerComponent;
            var input = InputComponent;
            var cam = mainCamTransform;
            if (player is null || input is null || cam is null || !input.useHold || !(Time.Now > player.usePressTime + HoldToGrab)
                || joint.ConnectedBody is not { } body || player.zoomed || PlayerLife.IsDead(player.hitPoints))
                break;

            dragDirRay = GrabDirection(cam);
            joint.Transform.Position = cam.Position + dragDirRay * grabDistance;
            if (input.firePress)
            {
                Throw(body, joint.Transform.Position, dragDirRay);
                break;
            }
            if (Vector3.Distance(body.Position, cam.Position) >= LoseHoldFactor * GrabReach) break;
            if (FPSWalkerComponent is { } walker) walker.holdingObject = true;
            yield return null;
        }

        if (joint.Alive() && joint.ConnectedBody is not null) DropObject();
        else if (FPSWalkerComponent is { } w) w.holdingObject = false;
        dragState = false;
        if (FPSPlayerComponent is { } p) p.pressButtonUpState = true;
    }

    private void Throw(RigidBody body, Vector3 at, Vector3 direction)
    {
        float mass = body.Mass < 1f ? 0.5f : body.Mass;
        body.AddForceAtPosition(direction * (throwForce * mass), at, ForceKind.Impulse);
        if (FPSPlayerComponent?.WeaponBehaviorComponent is WeaponBehavior_Krt weapon) weapon.shootStartTime = Time.Now;
        Throws++;
    }

    /// <summary>Lets go of the held body: its drags come back and the joint lets go.</summary>
    public void DropObject()
    {
        if (FPSWalkerComponent is { } walker) walker.holdingObject = false;
        if (springJoint is { } joint && joint.Alive())
        {
            if (joint.ConnectedBody is { } body)
            {
                body.Drag = oldDrag;
                body.AngularDrag = oldAngularDrag;
            }
            joint.ConnectedBody = null;
        }
        dragState = false;
    }

    public void OnContactContinue(Collision collision)
    {
        if (dropOnPlayerCollision && dragState && collision.Rigidbody is { } touching && touching == HeldBody) DropObject();
    }
}
