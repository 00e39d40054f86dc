using System.Collections;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Services;
using Corvath.Engine;
using Corvath.Game.Ads;

namespace QovAdSdk;

/// <summary>
/// Downloads the remote configuration document and tells its delegate how that went. The request is polled
/// once per frame by a routine that runs on the delegate component.
/// </summary>
public sealed class NetworkHandler
{
    /// <summary>Body of a host's placeholder page: served instead of a missing document.</summary>
    public const string PlaceholderMarker = "site-info";

    public string url = "";
    public QOVNetworkHandlerDelegate? networkDelegate;

    public NetworkHandler(QOVNetworkHandlerDelegate? networkDelegate = null) => this.networkDelegate = networkDelegate;

    /// <summary>The request in flight or finished (null before <see cref="SendRequest"/>).</summary>
    public WebRequest? Request { get; private set; }

    /// <summary>Setting the package starts the download of the address the local document named.</summary>
    public string Package
    {
        set
        {
            _ = value; // the package only triggers the download; the address comes from the start-up reading
            url = GameStartScript.xmlURL ?? "";
            if (!UtilsQovSdk.isInternetConnected())
            {
                Log.Info("Internet Not Available...");
                return;
            }
            SendRequest();
        }
    }

    public void SendRequest()
    {
        var owner = networkDelegate;
        if (owner is null || owner.IsDestroyed)
        {
            Log.Warn("QOV SDK: the configuration download has no component to run on; nothing is downloaded.");
            return;
        }
        owner.StartRoutine(Download());
    }

    private IEnumerator Download()
    {
        var request = new WebRequest(url)
        {
            TimeoutSeconds = AdSettings.RequestTimeoutSeconds,
            MaxBytes = AdSettings.MaxDocumentBytes,
        };
        Request = request;
        request.Send();
        UtilsQovSdk.log("URL is: " + url);
        yield return request;

        var target = networkDelegate;
        if (target is null || target.IsDestroyed) yield break;
        if (request.Error is { } error)
        {
            UtilsQovSdk.log("WWW Error: " + error);
            target.NetworkCallFailure(error);
            yield break;
        }
        string text = request.Text;
        if (text.Contains(PlaceholderMarker, StringComparison.Ordinal))
        {
            UtilsQovSdk.log("URL is: " + url);
            target.NetworkCallFailure("No Ad File Found");
            yield break;
        }
        UtilsQovSdk.log("WWW Ok!: " + text);
        target.NetworkCallSuccess(text);
    }
}
