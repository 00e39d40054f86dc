using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// A mover that travels back and forth between its start and <see cref="travel"/> away from it, waiting at each
/// end. It moves its transform on the physics clock, so its collider follows at each step and a rider parented
/// to it is carried by exactly the same amount.
/// </summary>
public abstract class PathMover : Logic, IStartHook, IPhysicsStepHook
{
    public Vector3 travel = new(0f, 0f, 6f);
    public float speed = 2f;
    public float waitTime = 1f;

    private Vector3 _start;
    private float _phase;
    private float _waitUntil;
    private bool _outbound = true;

    public void OnStarted() => _start = Transform.Position;

    public void OnPhysicsStep()
    {
        float length = travel.Length();
        if (!(length > 1e-4f) || !(speed > 0f)) return;
        float now = Time.Now;
        if (now < _waitUntil) return;
        _phase += (_outbound ? 1f : -1f) * speed * Time.DeltaTime / length;
        if (_phase >= 1f || _phase <= 0f)
        {
            _phase = Math.Clamp(_phase, 0f, 1f);
            _outbound = !_outbound;
            _waitUntil = now + waitTime;
        }
        Transform.Position = _start + travel * _phase;
    }
}

/// <summary>A platform that carries the player sideways.</summary>
public sealed class MovingPlatform : PathMover { }

/// <summary>A lift that carries the player up and down.</summary>
public sealed class MovingElevator : PathMover
{
    public MovingElevator() => travel = new Vector3(0f, 5f, 0f);
}
