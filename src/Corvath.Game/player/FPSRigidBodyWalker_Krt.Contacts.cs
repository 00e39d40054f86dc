/*
 * Turns the capsule's collision callbacks into movement state, and a fall into damage. A beginning
 * contact can attach the player, camera rig and visible body to a moving platform or elevator, a
 * continuing one updates the steepness flag, and an ending one detaches them and resets that
 * state. The begin and continue callbacks also feed NoteSupport, and all three callbacks do
 * nothing until _ready is set.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

// Contacts: riding moving platforms and elevators, the steep-contact detector, and falling damage.
public sealed partial class FPSRigidBodyWalker_Krt
{
    private static bool IsMover(SceneObject go) =>
        go.GetComponent<MovingPlatform>() is not null || go.GetComponent<MovingElevator>() is not null;

    // The highest point the lower capsule touched: in the last simulation, and in the last one that touched
    // anything (with its time); the lift limit of the physics step reads them.
    private float _stepSupportTop = float.NegativeInfinity, _supportTop = float.NegativeInfinity, _supportTime = -64f;
    private bool _stepSupported;

    /// <summary>
    /// A point counts as support only when it lies less than capsuleCheckRadius above the capsule's
    /// bottom, so a wall touched at chest height is ignored. Several collisions share one running
    /// maximum.
    /// </summary>
    private void NoteSupport(Collision collision, float bottom)
    {
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            if (!(contact.Point.Y < bottom + capsuleCheckRadius)) continue;
            _stepSupported = true;
            if (contact.Point.Y > _stepSupportTop) _stepSupportTop = contact.Point.Y;
        }
    }

    public void OnContactBegin(Collision collision)
    {
        if (!_ready) return;
        float bottom = capsule.Bounds.Min.Y;
        NoteSupport(collision, bottom);
        for (int i = 0; i < collision.ContactCount && !parentState; i++)
        {
            var contact = collision.GetContact(i);
            if (!(contact.Point.Y < bottom + capsuleCheckRadius)) continue;
            // The surface must tilt less than 70 degrees from upright, so brushing the side of an
            // elevator does not attach the player to it.
            if (!(Vec.Angle(contact.Normal, upVec) < 70f) || !IsMover(collision.SceneObject)) continue;
            var carrier = collision.Transform;
            myTransform.SetParent(carrier);
            if (CameraObj is { } rig) { rig.Transform.SetParent(carrier); rig.Transform.LocalScale = System.Numerics.Vector3.One; }
            if (PlayerCharacterComponent?.fpBodyObj is { } body) body.Transform.SetParent(carrier);
            playerParented = parentState = true;
        }
    }

    public void OnContactContinue(Collision collision)
    {
        if (!_ready) return;
        float bottom = capsule.Bounds.Min.Y;
        NoteSupport(collision, bottom);
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            if (!(contact.Point.Y < bottom + capsuleCheckRadius)) continue;
            lowpos = MathF.Min(lowpos, contact.Point.Y);
            // lowpos remembers the lowest touch, so the flag needs the capsule to have risen over
            // 0.2 above it: lowpos 1.0 with bottom 1.3 passes, with bottom 1.1 it does not. The
            // last low contact in the loop decides.
            capsuleTooSteep = Vec.Angle(contact.Normal, upVec) > slopeLimit && !inWater && lowpos < bottom - 0.2f;
        }
    }

    public void OnContactEnd(Collision collision)
    {
        if (!_ready) return;
        if (playerParented && IsMover(collision.SceneObject))
        {
            // A player detached at start, or whose root object is gone, returns to the scene's top
            // level.
            var home = FPSPlayerComponent!.detachFromRoot || !mainObj.Alive() ? null : mainObj!.Transform;
            myTransform.SetParent(home);
            if (CameraObj is { } rig) { rig.Transform.SetParent(null); rig.Transform.LocalScale = System.Numerics.Vector3.One; }
            PlayerCharacterComponent?.fpBodyObj?.Transform.SetParent(null);
            playerParented = false;
        }
        // The end of any contact clears this, which lets the next OnContactBegin search for a
        // carrier again.
        parentState = false;
        inWater = false;
        capsuleTooSteep = false;
        lowpos = myTransform.Position.Y;
    }

    /// <summary>Falling damage for a fall of <paramref name="fallDistance"/> metres (the caller checks the threshold).</summary>
    public void CalculateFallingDamage(float fallDistance)
    {
        // A multiplier of zero or less turns falling damage off; otherwise 2 with a 6 metre fall
        // gives 12.
        if (fallDamageMultiplier > 0f) FPSPlayerComponent?.ApplyDamage(fallDamageMultiplier * fallDistance, null, false);
    }
}
