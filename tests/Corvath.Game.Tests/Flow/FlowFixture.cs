using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Ads;
using Corvath.Game.Analytics;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

/// <summary>Records what the flow asked the audio system to do.</summary>
internal sealed class RecordingSounds : IFlowSounds
{
    public readonly List<string> OneShots = new();
    public readonly List<string> Stops = new();
    public readonly List<string> Plays = new();
    public void PlayOneShot(SceneObject source, string clip) => OneShots.Add(clip);
    public void Stop(SceneObject source) => Stops.Add(source.Name);
    public void Play(SceneObject source) => Plays.Add(source.Name);
    public int Count(string clip) => OneShots.Count(c => c == clip);
}

internal sealed class RecordingUrlOpener : ILinkOpener
{
    public readonly List<string> Opened = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>
/// A headless game with fresh process-wide state, the recording sound and link services, and helpers to reach
/// the gameplay scene's controllers, objects and the ad and analytics records.
/// </summary>
internal sealed class FlowFixture : HeadlessWorld
{
    public const string GpEnd = "gp-end", Banner = "banner-1", Banner2 = "banner-2", BigBanner = "big-1";

    public readonly RecordingSounds Sounds = new();
    public readonly RecordingUrlOpener Links = new();

    public FlowFixture(bool withAdIds = true, float frameDelta = 1f / 60f) : base(frameDelta: frameDelta)
    {
        ResetProcessState();
        if (withAdIds)
        {
            AdUnitIds.InterstitialOnGpEndId = GpEnd;
            AdUnitIds.BannerAdUnitId = Banner;
            AdUnitIds.BannerAdUnit2Id = Banner2;
            AdUnitIds.BigBannerAdUnitId = BigBanner;
        }
        GameSetup.Configure(Engine);
        Engine.SetService<IFlowSounds>(Sounds);
        Engine.SetService<ILinkOpener>(Links);
    }

    public static void ResetProcessState()
    {
        GlobalScripts.Reset();
        MoPubAds.Reset();
        AdUnitIds.Clear();
        Game_Panels_Krt.ResetStatics();
        Game_Script_Krt.instance = null;
        NativeAdScene.ResetStatics();
        TimeController.isTimeOver = false;
        ScopeOverlay.Visible = true;
    }

    public Game_Script_Krt Controller => Game_Script_Krt.instance ?? throw new InvalidOperationException("No scene controller.");
    public Game_Panels_Krt Panels => Game_Panels_Krt.instance ?? throw new InvalidOperationException("No dialogs controller.");
    public TimeController Countdown => Controller.TimeContt!.GetComponent<TimeController>()!;
    public IReadOnlyList<string> Ads => Engine.GetService<AdPlacementJournal>()!.Entries;
    public IReadOnlyList<string> Events => Engine.GetService<AnalyticsSdk>()!.Events;
    public MediationSdk Sdk => Engine.GetService<MediationSdk>()!;
    public float TimeScale => Engine.Time.TimeScale;
    public string SceneName => Engine.Scenes.ActiveScene.Name;

    /// <summary>Draws the ad placeholders (players have them off by default).</summary>
    public FlowFixture WithAdPlaceholders()
    {
        Sdk.ShowPlaceholders = true;
        return this;
    }

    /// <summary>Loads "Game_Scene" and runs its first frame.</summary>
    public FlowFixture InGameScene()
    {
        Engine.Scenes.Load("Game_Scene");
        Host.Step();
        return this;
    }

    /// <summary>Loads the scene, waits out the start sequence and taps Play: the level is being played.</summary>
    public FlowFixture Playing()
    {
        InGameScene();
        Host.RunFor(0.6f);
        Click("PlayButton");
        Host.Step();
        return this;
    }

    public bool IsActive(string name) => Object(name).ActiveInHierarchy;

    /// <summary>Presses the button on the (active) object of that name, as the widget system does on a click.</summary>
    public void Click(string name)
    {
        var go = Engine.Scenes.ActiveScene.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' has no button.");
        button.Click();
    }

    /// <summary>The journal entries added while <paramref name="action"/> ran.</summary>
    public string[] AdsDuring(Action action)
    {
        int before = Ads.Count;
        action();
        return Ads.Skip(before).ToArray();
    }

    public int CountEvents(string name) => Events.Count(e => e == name);

    public int SceneLoads(string name) => Engine.Log.Count($"Loading scene '{name}' (build index {Engine.Scenes.IndexOf(name)}).");
}
