using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Ads.Mediation;

/// <summary>Whether the device has a network; the platform layer registers one as an engine service.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>A fixed answer (tests, and the headless runs that must not depend on the machine's network).</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}

public static class NetworkReachability
{
    /// <summary>The registered answer; without a registered service the desktop is taken to be online.</summary>
    public static bool IsReachable(EngineContext engine) => engine.GetService<INetworkReachability>()?.IsReachable ?? true;
}
