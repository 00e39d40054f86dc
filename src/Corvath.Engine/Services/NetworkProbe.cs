using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Corvath.Engine.Services;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Answers whether the internet is reachable; cheap enough to ask every frame.</summary>
public interface INetworkProbe
{
    NetworkReachability Reachability { get; }
}

/// <summary>
/// A real, cheap check: some network interface is up, is not a loopback or tunnel, and has a gateway (a route out).
/// No packet is sent. The answer is cached for a few seconds because game code asks every frame.
/// </summary>
public sealed class SystemNetworkProbe : INetworkProbe
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _cacheSeconds;
    private double _checkedAt = double.NegativeInfinity;
    private NetworkReachability _last;

    // The first check starts on a worker when the probe is made (reading the interfaces took a hundredth of a second
    // of the first frame); its answer counts from when it was taken, like any other.
    private Task<(NetworkReachability Answer, double At)>? _firstCheck;

    public SystemNetworkProbe(double cacheSeconds = 3)
    {
        _cacheSeconds = cacheSeconds;
        _firstCheck = Task.Run(() => (Check(), _clock.Elapsed.TotalSeconds));
    }

    public NetworkReachability Reachability
    {
        get
        {
            if (_firstCheck is { } first)
            {
                _firstCheck = null;
                (_last, _checkedAt) = first.Result;
            }
            double now = _clock.Elapsed.TotalSeconds;
            if (now - _checkedAt >= _cacheSeconds)
            {
                _last = Check();
                _checkedAt = now;
            }
            return _last;
        }
    }

    private static NetworkReachability Check()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (nic.GetIPProperties().GatewayAddresses.Count > 0) return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            // Unknown means offline: the game then takes its no-network paths.
        }
        return NetworkReachability.NotReachable;
    }
}

/// <summary>A fixed answer (tests, and runs that must not depend on the network).</summary>
public sealed class FixedNetworkProbe(NetworkReachability reachability) : INetworkProbe
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
