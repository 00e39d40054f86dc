using Corvath.Engine.Core;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Player;

namespace Corvath.Game.Levels;

/// <summary>
/// The menu input ("Main Menu": M, the gamepad's Back) opens and closes the options menu on the same object. Opening
/// freezes the world under its own time-scale request and remembers the scale it froze in the player's
/// <c>menuTime</c>; closing ends that request. Under the Play freeze, the pause dialog, a result or a commercial
/// break the key does nothing, so the menu can never run the world on behind a dialog. The player's controls leave
/// the key to this component (their own menu slot stays empty in the shipped rig).
/// </summary>
public sealed class OptionsMenuKey : Logic, IStartHook, IFrameHook
{
    /// <summary>The menu's time-scale request.</summary>
    public const string MenuTimeScale = "options-menu";

    public MainMunu_Krt? menu;
    public FPSPlayer_Krt? player;

    public void OnStarted()
    {
        menu ??= GetComponent<MainMunu_Krt>();
        player ??= menu?.FPSPlayerComponent ?? Engine.Scenes.ActiveScene.FindComponent<FPSPlayer_Krt>();
    }

    public void OnFrame()
    {
        // One owner for the key: a player wired with a menu of its own (its controls then toggle that one) keeps it.
        if (player is { MainMenuComponent: not null }) return;
        if (player?.InputComponent is not { menuPress: true } || menu is not { useMainMenu: true }) return;
        Toggle();
    }

    /// <summary>What one press of the menu input does.</summary>
    public void Toggle()
    {
        if (menu is null || player is null) return;
        var requests = Time.ScaleRequests;
        if (player.menuDisplayed)
        {
            menu.Enabled = false;
            player.paused = player.menuDisplayed = false;
            requests.Clear(MenuTimeScale);
            return;
        }
        if (GameTimeScale.HeldByDialog(requests.Winner)) return;
        menu.Enabled = true;
        player.menuDisplayed = true;
        if (requests.Scale > 0f)
        {
            if (!player.paused) player.menuTime = requests.Scale;
            requests.Set(MenuTimeScale, 0f);
        }
    }
}

/// <summary>Puts the options menu and its key on the player's camera rig, with its sounds.</summary>
public static class OptionsMenuSetup
{
    private static Corvath.Engine.Audio.AudioClip? _beep, _invulnerable;

    public static MainMunu_Krt AddTo(SceneObject rig, FPSPlayer_Krt player)
    {
        var menu = rig.AddComponent<MainMunu_Krt>();
        menu.FPSPlayerComponent = player;
        var audio = Corvath.Engine.Audio.AudioSystem.For(rig.Engine);
        menu.buttonClickFx = audio.FindClip("click") ?? audio.Sounds["ui_click"];
        menu.giveAllClickFx = audio.Sounds["reload_in"];
        menu.beepClickFx = _beep ??= Tones("menu_beep", [(330f, 0f, 0.09f), (247f, 0.1f, 0.14f)]);
        menu.invulClickFx = _invulnerable ??= Tones("menu_invulnerable", [(523.25f, 0f, 0.08f), (783.99f, 0.07f, 0.08f), (1046.5f, 0.14f, 0.2f)]);
        menu.beepFxVol = 0.7f;
        var key = rig.AddComponent<OptionsMenuKey>();
        key.menu = menu;
        key.player = player;
        return menu;
    }

    private static Corvath.Engine.Audio.AudioClip Tones(string name, (float Freq, float Start, float Length)[] notes)
    {
        float end = 0f;
        foreach (var n in notes) end = MathF.Max(end, n.Start + n.Length);
        var b = Corvath.Engine.Audio.Synth.Buffer(end + 0.02f);
        foreach (var n in notes) Corvath.Engine.Audio.Synth.AddNote(b, n.Freq, n.Start, n.Length, 0.5f);
        return Corvath.Engine.Audio.AudioClip.FromSamples(name, Corvath.Engine.Audio.Synth.Normalize(b, 0.7f), Corvath.Engine.Audio.Synth.Rate);
    }
}
