using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// A steel plate of the sniper range on a hinge at its foot: a hit knocks it flat (it swings back through
/// <see cref="fallTime"/>) and it stands up again after <see cref="resetTime"/>. The range counts the hits.
/// </summary>
public sealed class RangePlate : Logic, IDamageReceiver, IFrameHook
{
    public float fallTime = 0.25f, resetTime = 4f;
    public float distance;
    public bool down;
    public int hits;
    public SniperRange? range;
    private float _downAt = float.NegativeInfinity, _tilt;

    public void ApplyDamage(float damage)
    {
        if (down || !(damage > 0f)) return;
        down = true;
        hits++;
        _downAt = Time.Now;
        range?.PlateHit(this);
    }

    public void OnFrame()
    {
        if (down && Time.Now - _downAt >= resetTime) down = false;
        float goal = down ? 82f : 0f;
        _tilt = Mathx.MoveTowards(_tilt, goal, 82f / MathF.Max(0.01f, fallTime) * Time.DeltaTime);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(_tilt, e.Y, e.Z);
    }
}

/// <summary>A plate's face: hits on it go to the plate on its hinge.</summary>
public sealed class PlateFace : Logic, IDamageReceiver
{
    public RangePlate? plate;

    public void ApplyDamage(float damage) => plate?.ApplyDamage(damage);
}
