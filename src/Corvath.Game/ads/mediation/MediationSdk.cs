using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Game.Ads.Mediation;

/// <summary>
/// The ad mediation SDK as this build ships it: a local stand-in that serves no real ads and talks to no
/// network. It keeps what a real SDK would (requested banners and whether each is shown, a loaded flag per
/// interstitial unit, the interstitial on screen), records every call in order, and shows clearly labelled
/// placeholder panels where the ads would be. Every call returns at once and none throws; a request with an
/// empty ad unit is recorded and shows nothing, as a real SDK without configuration would.
/// One instance per engine, registered as a service and as a system (it rebuilds its placeholders in every
/// scene and completes initialisation at the end of the frame it was asked in).
/// </summary>
public sealed class MediationSdk : ISceneListener, IEndOfFrameStage
{
    private readonly List<MediationCall> _calls = new();
    private readonly Dictionary<string, BannerState> _banners = new();
    private readonly List<string> _bannerOrder = new();
    private readonly Dictionary<string, bool> _interstitialLoaded = new();
    private readonly HashSet<string> _rewardedLoaded = new();
    private readonly AdPlaceholderView _view = new();
    private bool _initialisePending;
    private bool _showPlaceholders = true;

    internal sealed class BannerState(string unit, AdPosition position, AdSize size)
    {
        public string Unit { get; } = unit;
        public AdPosition Position { get; } = position;
        public AdSize Size { get; } = size;
        public bool Shown { get; set; } = true;
    }

    /// <summary>Raised once, at the end of the frame in which <see cref="Initialize"/> was first called.</summary>
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    /// <summary>Every call in order (kind, ad unit, position).</summary>
    public IReadOnlyList<MediationCall> Calls => _calls;

    /// <summary>Whether placeholder panels are drawn. Off, nothing is shown but every call is still recorded.</summary>
    public bool ShowPlaceholders
    {
        get => _showPlaceholders;
        set
        {
            if (_showPlaceholders == value) return;
            _showPlaceholders = value;
            Refresh();
        }
    }

    /// <summary>The ad unit whose interstitial card is on screen, or null.</summary>
    public string? InterstitialOnScreen { get; private set; }

    public bool IsInterstitialLoaded(string unit) => _interstitialLoaded.TryGetValue(unit ?? "", out bool loaded) && loaded;

    public bool IsRewardedVideoLoaded(string unit) => _rewardedLoaded.Contains(unit ?? "");

    public bool IsBannerShown(string unit) => _banners.TryGetValue(unit ?? "", out var b) && b.Shown;

    /// <summary>The banners requested so far, in request order.</summary>
    internal IEnumerable<BannerState> Banners
    {
        get { foreach (var unit in _bannerOrder) yield return _banners[unit]; }
    }

    // ---- initialisation ----

    public void Initialize(SdkConfiguration? configuration)
    {
        Record(MediationCallKind.Initialize, configuration?.AdUnitId);
        if (!IsInitialized) _initialisePending = true;
    }

    public void LoadBannerAdapters(params string[] units) => RecordEach(MediationCallKind.LoadBannerAdapters, units);
    public void LoadInterstitialAdapters(params string[] units) => RecordEach(MediationCallKind.LoadInterstitialAdapters, units);
    public void LoadRewardedVideoAdapters(params string[] units) => RecordEach(MediationCallKind.LoadRewardedAdapters, units);

    // ---- banners ----

    /// <summary>Requests a banner; once served it is shown. A second request for the same unit is recorded only.</summary>
    public void RequestBanner(string unit, AdPosition position, AdSize maxSize)
    {
        unit = Record(MediationCallKind.RequestBanner, unit, position);
        if (unit.Length == 0 || _banners.ContainsKey(unit)) return;
        _banners[unit] = new BannerState(unit, position, maxSize);
        _bannerOrder.Add(unit);
        Refresh();
    }

    /// <summary>Shows or hides a requested banner; a banner that was never requested is not affected.</summary>
    public void ShowBanner(string unit, bool show)
    {
        unit = Record(show ? MediationCallKind.ShowBanner : MediationCallKind.HideBanner, unit);
        if (!_banners.TryGetValue(unit, out var banner) || banner.Shown == show) return;
        banner.Shown = show;
        Refresh();
    }

    // ---- interstitials and rewarded video ----

    /// <summary>Requests an interstitial; the stand-in serves it at once (an empty unit is never served).</summary>
    public void RequestInterstitial(string unit, string? keywords = "")
    {
        unit = Record(MediationCallKind.RequestInterstitial, unit);
        if (unit.Length > 0) _interstitialLoaded[unit] = true;
    }

    /// <summary>Shows the loaded interstitial of the unit as a full-screen card; one that is not loaded does not appear.</summary>
    public void ShowInterstitial(string unit)
    {
        unit = Record(MediationCallKind.ShowInterstitial, unit);
        if (!IsInterstitialLoaded(unit)) return;
        _interstitialLoaded[unit] = false;
        InterstitialOnScreen = unit;
        Refresh();
    }

    /// <summary>The player closed the interstitial card.</summary>
    public void CloseInterstitial()
    {
        if (InterstitialOnScreen is null) return;
        Record(MediationCallKind.CloseInterstitial, InterstitialOnScreen);
        InterstitialOnScreen = null;
        Refresh();
    }

    public void RequestRewardedVideo(string unit, string? keywords = null, string? location = null)
    {
        unit = Record(MediationCallKind.RequestRewardedVideo, unit);
        if (unit.Length > 0) _rewardedLoaded.Add(unit);
    }

    // ---- engine hooks ----

    void IEndOfFrameStage.EndOfFrame()
    {
        if (!_initialisePending) return;
        _initialisePending = false;
        IsInitialized = true;
        try
        {
            Initialized?.Invoke();
        }
        catch (Exception e)
        {
            // A listener's fault must not stop the frame; the SDK itself stays initialised.
            Log.Error($"Ad mediation: an 'initialised' listener failed: {Log.Describe(e)}");
        }
    }

    void ISceneListener.OnSceneLoaded(Scene scene) => _view.Rebuild(this);

    private void Refresh() => _view.Rebuild(this);

    private string Record(MediationCallKind kind, string? unit, AdPosition? position = null)
    {
        unit ??= "";
        _calls.Add(new MediationCall(kind, unit, position));
        return unit;
    }

    private void RecordEach(MediationCallKind kind, string[]? units)
    {
        if (units is null) return;
        foreach (var u in units) Record(kind, u);
    }
}
