using Corvath.Engine.Core;

namespace Corvath.Game.Targets.Enemies;

/// <summary>A death relay: told once, when its creature dies, who killed it (or nobody). The base does nothing.</summary>
public class FlightOnDead : Logic
{
    public virtual void OnDead(SceneObject? killer) { }
}

/// <summary>Marks the player's object: a kill is credited to the player only when its killer carries this.</summary>
public sealed class FlightPlayerManager : Logic { }
