using Corvath.Engine.Core;
using Corvath.Engine;

namespace QovAdSdk;

/// <summary>A component told how the configuration download ended.</summary>
public abstract class QOVNetworkHandlerDelegate : Logic
{
    public abstract void NetworkCallFailure(string errorMsg);

    public abstract void NetworkCallSuccess(string data);
}
