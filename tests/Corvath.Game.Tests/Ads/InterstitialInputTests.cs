using Corvath.Engine.Input;
using Corvath.Game.Ads;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Tests.Settings;

namespace Corvath.Game.Tests.Ads;

/// <summary>An interstitial placeholder over the main menu: it closes on its own inputs and nothing behind it acts.</summary>
public class InterstitialInputTests
{
    private static SettingsWorld MenuWithInterstitial()
    {
        var w = new SettingsWorld();
        w.F.WithAdPlaceholders();
        w.MainMenu();
        MoPubAds.loadAd(FlowFixture.GpEnd);
        MoPubAds.showAd(FlowFixture.GpEnd);
        w.Step();
        Assert.Equal(FlowFixture.GpEnd, w.F.Sdk.InterstitialOnScreen);
        return w;
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Pad.B")]
    [InlineData("click")]
    public void ItClosesOnItsInputAndTheMenuBehindDoesNothingWithIt(string input)
    {
        var w = MenuWithInterstitial();
        switch (input)
        {
            case "Escape": w.Tap("Escape"); break;       // the menu's back: would open the exit dialog
            case "Pad.B": w.Pad(GamepadButton.B); break; // the same on the gamepad
            case "click": w.ClickOn("play"); break;        // right over Play
        }
        Assert.Null(w.F.Sdk.InterstitialOnScreen);
        Assert.False(w.F.IsActive("dialogexit"));
        Assert.Equal("Main_Menu", w.F.SceneName);
        // The next press is the menu's again.
        w.Tap("Escape");
        Assert.True(w.F.IsActive("dialogexit"));
    }

    [Fact]
    public void OtherKeysWhileItShowsReachNothingBehindIt()
    {
        var w = MenuWithInterstitial();
        w.Tap("Enter"); // would press Play
        w.Pad(GamepadButton.A);
        w.Tap("DownArrow");
        Assert.Equal(FlowFixture.GpEnd, w.F.Sdk.InterstitialOnScreen);
        Assert.Equal("Main_Menu", w.F.SceneName);
        w.Step(3);
        Assert.Equal("Main_Menu", w.F.SceneName);
    }

    [Fact]
    public void WithPlaceholdersOffTheCallIsMadeButInputIsLeftAlone()
    {
        var w = new SettingsWorld().MainMenu();
        MoPubAds.loadAd(FlowFixture.GpEnd);
        MoPubAds.showAd(FlowFixture.GpEnd);
        w.Step();
        w.Tap("Escape");
        Assert.True(w.F.IsActive("dialogexit"));
        Assert.Contains(w.F.Sdk.Calls, c => c.Kind == MediationCallKind.ShowInterstitial);
    }
}
