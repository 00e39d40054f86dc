using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Pooling;
using Corvath.Engine;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// Keeps a creature on the terrain: one that has slipped more than <see cref="maxBelow"/> under the ground (a fall
/// fast enough to pass between the terrain's triangles) is put back on top with its fall stopped, instead of falling
/// for ever where no one can reach it. <see cref="Rescues"/> counts the returns.
/// </summary>
public sealed class CreatureFloor : Logic, IStartHook, IFrameHook, IReuseHook
{
    public float maxBelow = 1.5f;
    public int Rescues;

    private ArenaTerrain? _terrain;
    private Enemy? _enemy;

    public void OnStarted()
    {
        _terrain = ArenaTerrain.Active;
        _enemy = GetComponent<Enemy>();
    }

    public void OnReused()
    {
        if (CreaturePool.ModelOf(this) is { } m) (maxBelow, Rescues) = (m.maxBelow, m.Rescues);
    }

    public void OnFrame()
    {
        if (_terrain?.ground is not { } ground || !ground.Alive()) return;
        var p = Transform.Position;
        float floor = ground.SampleHeight(p);
        if (p.Y > floor - maxBelow) return;
        Transform.Position = new Vector3(p.X, floor + 0.05f, p.Z);
        if (_enemy is not null) _enemy.fallvelocity = 0f;
        Rescues++;
    }
}
