using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// The menus' sound switch. The choice is kept under "SoundOff" (absent or 0: sound on) and handed to the audio
/// through <see cref="MenuPlatform.SetSoundEnabled"/> when the screen starts and on every press.
/// </summary>
public sealed class SoundToggle : Logic, IStartHook
{
    public const string Key = "SoundOff";

    public Text? caption;

    public bool SoundOn => Preferences.GetInt(Key) == 0;

    public void OnStarted() => Apply();

    public void Toggle()
    {
        Preferences.SetInt(Key, SoundOn ? 1 : 0);
        Apply();
    }

    private void Apply()
    {
        bool on = SoundOn;
        MenuPlatform.SetSoundEnabled(on);
        if (caption.Alive()) caption!.Value = on ? "SOUND: ON" : "SOUND: OFF";
    }
}
