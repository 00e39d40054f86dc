using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// One pooled tracer: a bright streak (the two points of the line on the same object, tail first) that flies from
/// its start along the shot at <see cref="speed"/> and is parked again once its tail has reached the end of the
/// flight. It counts game time, so it slows with the time scale and stops while the game is frozen. A tracer taken
/// over before it lands simply starts its new flight.
/// </summary>
public sealed class TracerFlight : Logic, IFrameHook
{
    /// <summary>The pool entry the tracer came from (it hands itself back there).</summary>
    public int poolIndex = -1;
    /// <summary>Metres per second of game time.</summary>
    public float speed = 320f;
    /// <summary>Length of the streak (m).</summary>
    public float length = 3f;

    public Vector3 start;
    public Vector3 direction = Vector3.UnitZ;
    /// <summary>Where the flight ends, in metres from the start (the first thing in the way, or the reach).</summary>
    public float distance;
    /// <summary>Metres the head has flown.</summary>
    public float travelled;
    public bool flying;

    private LineRenderer? _line;

    /// <summary>Starts a flight from <paramref name="from"/> along the unit <paramref name="along"/> for <paramref name="reach"/> metres.</summary>
    public void Launch(Vector3 from, Vector3 along, float reach)
    {
        start = from;
        direction = along;
        distance = MathF.Max(0f, reach);
        travelled = 0f;
        flying = true;
        _line ??= GetComponent<LineRenderer>();
        Place();
    }

    void IFrameHook.OnFrame()
    {
        if (!flying) return;
        travelled += speed * Time.DeltaTime;
        if (travelled - length >= distance)
        {
            flying = false;
            VuqObjectPool_Krt.Park(poolIndex, SceneObject);
            return;
        }
        Place();
    }

    // Head at the flown distance (never past the end), tail a streak's length behind it (never before the start).
    private void Place()
    {
        float head = MathF.Min(travelled, distance);
        float tail = Math.Clamp(travelled - length, 0f, head);
        var h = start + direction * head;
        Transform.Position = h;
        if (_line is null) return;
        _line.SetPosition(0, start + direction * tail);
        _line.SetPosition(1, h);
    }
}
