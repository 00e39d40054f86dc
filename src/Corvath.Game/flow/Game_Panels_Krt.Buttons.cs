using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Ads;

namespace Corvath.Game.Flow;

// The dialogs' buttons: main menu, restart, next level with the level progression, resume, reset and rate-us.
public sealed partial class Game_Panels_Krt
{
    /// <summary>Index at which the level list ends: next from the last level returns to the main menu.</summary>
    public const int LevelCount = 20;

    private bool _movingOn;

    public void Btn_Main()
    {
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        FlowSounds.PlayOneShot(this, buttonSound);
        GameTimeScale.Reset();
    }

    public void Btn_Restart()
    {
        MoPubAds.hideBanner2();
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        FlowSounds.PlayOneShot(this, buttonSound);
        GameTimeScale.Reset();
    }

    /// <summary>On to the next level: raises "CurrentLevel" and the level index, unlocks the level and reloads the scene.</summary>
    public void Btn_Next()
    {
        // A second tap before the next level has loaded would skip a level.
        if (_movingOn)
        {
            Log.Info("The next level is already loading; the second tap is ignored.");
            return;
        }
        _movingOn = true;
        MoPubAds.hideBanner2();
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();

        int c = Preferences.GetInt("CurrentLevel");
        GlobalScripts.CurrLevelIndex += 1;
        Preferences.SetInt("CurrentLevel", c + 1);
        Preferences.Save();
        if (GlobalScripts.CurrLevelIndex == LevelCount)
        {
            Preferences.SetInt("CurrentLevel", LevelCount - 1);
            Engine.Scenes.Load(Game_Script_Krt.MainMenuScene);
        }
        else if (GlobalScripts.CurrLevelIndex >= Levels.LevelTables.LevelCount)
        {
            // Past the last level there is nothing to load (the scene would wait for targets that never come):
            // the player goes back to the menu, with the last level stored as the one played.
            GlobalScripts.CurrLevelIndex = Levels.LevelTables.LevelCount - 1;
            Preferences.SetInt("CurrentLevel", Levels.LevelTables.LevelCount);
            Engine.Scenes.Load(Game_Script_Krt.MainMenuScene);
        }
        else
        {
            Engine.Scenes.Load(GameScene);
        }
        // The load takes effect next frame, so the rest still runs here.
        FlowSounds.PlayOneShot(this, buttonSound);
        int current = Preferences.GetInt("CurrentLevel");
        int open = Preferences.GetInt("LevelOpen");
        if (current >= 1 && current <= LevelCount - 1 && current == open + 1)
        {
            Preferences.SetInt("LevelOpen", open + 1);
            Preferences.Save();
        }
        GameTimeScale.Reset();
    }

    public void Btn_Resume()
    {
        MoPubAds.hideBanner2();
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        FlowSounds.PlayOneShot(this, buttonSound);
        SetActive(PauseBtn, true);
        // The in-play break's buttons end here, after closeCAdds.
        GameTimeScale.EndBreak();
        FlowSounds.PlayMainCamera(Engine);
    }

    /// <summary>Reloads the gameplay scene and starts play at once.</summary>
    public void resetLevel()
    {
        MoPubAds.initBanner(MoPubAds._bannerAdUnitId, AdPosition.TopLeft);
        Engine.Scenes.Load(GameScene);
        if (Game_Script_Krt.instance.Alive()) Game_Script_Krt.instance!.StartGame();
    }

    // ---- rate-us panel ----

    public void Rateus_btn()
    {
        rateUsFlag = true;
        Preferences.SetInt("Rated", 1);
        ExternalLinks.Open(Engine, ExternalLinks.StorePage(Preferences.GetString("BundleIdentifier")));
        Schedule(nameof(CompletePanel_Active), 0.0005f);
    }

    public void Later_btn() => CompletePanel_Active();

    public void CompletePanel_Active()
    {
        SetActive(RateusPanel, false);
        SetActive(successPanel, true);
    }
}
