using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// The floor under the world: a body that falls more than <see cref="maxDrop"/> below the height it started at has
/// left the level for good, so it is put back where it started, at rest and facing as it was, with a log line. Sits on the player's body
/// next to its rigid body (see the player assembly).
/// </summary>
public sealed class WorldFloor : Logic, IStartHook, IPhysicsStepHook
{
    /// <summary>How far below its start height the body may fall before it is put back.</summary>
    public const float DefaultDrop = 200f;

    public float maxDrop = DefaultDrop;

    private Vector3 _spawn;
    private bool _hasSpawn;
    private RigidBody? _rb;

    /// <summary>Where the body is put back (its centre, as it started).</summary>
    public Vector3 Spawn => _spawn;

    /// <summary>How many times the body has been put back.</summary>
    public int Returns { get; private set; }

    public void OnStarted() => Remember();

    public void OnPhysicsStep()
    {
        if (!_hasSpawn) Remember();
        _rb ??= GetComponent<RigidBody>();
        Vector3 pos = _rb is not null ? _rb.Position : Transform.Position;
        if (!(pos.Y < _spawn.Y - maxDrop) && float.IsFinite(pos.Y)) return;
        PutBack(pos);
    }

    private void Remember()
    {
        _rb ??= GetComponent<RigidBody>();
        _spawn = _rb is not null ? _rb.Position : Transform.Position;
        _hasSpawn = true;
    }

    private void PutBack(Vector3 from)
    {
        if (_rb is not null)
        {
            _rb.Position = _spawn;
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
        Transform.Position = _spawn;
        // Not a fall to be hurt by: the walker forgets where the drop began.
        if (GetComponent<FPSRigidBodyWalker_Krt>() is { } walker)
        {
            walker.falling = false;
            walker.fallingDistance = 0f;
            walker.fallStartLevel = _spawn.Y;
        }
        Returns++;
        Engine.Log.Info($"WorldFloor: '{SceneObject.Name}' fell to y = {from.Y:0.#}, more than {maxDrop:0.#} m below its spawn; put back at the spawn point.");
    }
}
