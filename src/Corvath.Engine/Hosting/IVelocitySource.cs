using System.Numerics;

namespace Corvath.Engine.Hosting;

/// <summary>
/// A component that moves its object with a velocity (a rigid body, a character controller). Run reports give a
/// watched object's velocity from the first component on it that implements this.
/// </summary>
public interface IVelocitySource
{
    /// <summary>World-space velocity in metres per second.</summary>
    Vector3 Velocity { get; }
}
