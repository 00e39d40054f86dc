using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Pooling;
using Corvath.Engine;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// A wandering creature on a character controller: every 100 to 499 frames it picks a goal on a whole-metre grid
/// within 200 m of the world's origin and either runs to it or stands idle, turning toward the goal as it goes, and
/// falls under gravity. <see cref="chase"/> (set by <see cref="CreatureAttack"/>) makes the player its goal.
/// </summary>
public sealed class Enemy : Logic, IStartHook, IFrameHook, IReuseHook
{
    /// <summary>The object whose clips are played (own transform when unset).</summary>
    public Transform? Myself;
    public CharacterController? characterController;
    public float Speed = 3f;
    /// <summary>How fast the move direction follows the direction to the goal, per second.</summary>
    public float Slip = 10f;
    public float GravityMult = 1f;
    /// <summary>Vertical speed: grows downward while airborne and is never reset (the ground stops the motion).</summary>
    public float fallvelocity;
    public Vector3 moveDirection;
    public Vector3 targetPosition;
    /// <summary>Frames until the next decision.</summary>
    public int timethink;
    /// <summary>0 runs to the goal, 1 stands idle.</summary>
    public int state;
    public string RunPose = "Run", IdlePose = "Idle";
    /// <summary>Extra reach of the ground probe.</summary>
    public float DistanceToGround = 0.1f;
    public bool isGrounded;
    /// <summary>When set, the goal is this transform's position and the creature runs (the hunt).</summary>
    public Transform? chase;

    public const float Gravity = -90f;
    public const float TurnRate = 5f;
    public const float FadeTime = 0.3f;

    private ClipPlayer? _clips;
    private Collider? _collider;
    // The controller's verdict speaks only after this creature's own first move (a reused one's is left from its last life).
    private bool _moved;

    public void OnStarted()
    {
        Myself ??= Transform;
        characterController ??= GetComponent<CharacterController>();
        _collider = characterController ?? GetComponent<Collider>();
        _clips = Myself.SceneObject.GetComponentDownwards<ClipPlayer>();
        _clips?.PlayQueued(IdlePose);
    }

    public void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (timethink <= 0)
        {
            var random = Engine.Random;
            targetPosition = new Vector3(random.Range(-200, 200), 0f, random.Range(-200, 200));
            timethink = random.Range(100, 500);
            state = random.Range(0, 2);
        }
        else timethink -= 1;

        isGrounded = GroundCheck();

        var position = Transform.Position;
        bool chasing = chase.Alive();
        if (chasing)
        {
            var p = chase!.Position;
            targetPosition = new Vector3(p.X, 0f, p.Z);
            state = 0;
        }
        targetPosition.Y = position.Y;
        // Standing on the goal leaves no direction to look along: keep the heading instead of snapping to a default.
        var toGoal = targetPosition - position;
        float distance = toGoal.Length();
        var direction = distance > 1e-4f ? toGoal / distance : Vector3.Zero;
        if (direction != Vector3.Zero)
            Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(direction), TurnRate * dt);

        if (state == 0)
        {
            _clips?.CrossFade(RunPose, FadeTime);
            moveDirection = Vector3.Lerp(moveDirection, direction, Mathx.Clamp01(Slip * dt));
        }
        else
        {
            _clips?.CrossFade(IdlePose, FadeTime);
            moveDirection = Vector3.Zero;
        }

        moveDirection.Y = fallvelocity;
        if (characterController is not null)
        {
            characterController.Move(new Vector3(moveDirection.X, fallvelocity, moveDirection.Z) * (Speed * dt));
            _moved = true;
        }
        if (!isGrounded) fallvelocity += GravityMult * Gravity * dt;
    }

    /// <summary>A reused creature takes its template's settings again and forgets its goal, fall and chase.</summary>
    public void OnReused()
    {
        _moved = false;
        if (CreaturePool.ModelOf(this) is not { } m) return;
        (Speed, Slip, GravityMult, fallvelocity, moveDirection, targetPosition) = (m.Speed, m.Slip, m.GravityMult, m.fallvelocity, m.moveDirection, m.targetPosition);
        (timethink, state, RunPose, IdlePose, DistanceToGround, isGrounded, chase) = (m.timethink, m.state, m.RunPose, m.IdlePose, m.DistanceToGround, m.isGrounded, m.chase);
    }

    /// <summary>The controller's own verdict, else a short ray straight down from the middle of the collider.</summary>
    public bool GroundCheck()
    {
        if (_collider is null) return false;
        if (_moved && characterController is { IsGrounded: true }) return true;
        return ScenePhysics.Raycast(_collider.Bounds.Center, -Vec.Up, DistanceToGround + 0.1f, ~0);
    }
}
