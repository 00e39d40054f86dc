using Corvath.Engine.Core;
using Corvath.Engine.Services;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Flow;

namespace Corvath.Game;

/// <summary>The game's small platform seams, answered by the engine's application services.</summary>
internal sealed class AppServicesBridge(EngineContext engine) : ILinkOpener, INetworkReachability
{
    private AppServices App => AppServices.For(engine);

    /// <summary>Opens through the allow-listed opener: web pages in the browser, store links as a notice.</summary>
    public void Open(string url) => App.OpenLink(url);

    public bool IsReachable => App.InternetReachability != Engine.Services.NetworkReachability.NotReachable;
}
