using Corvath.Engine.Input;

namespace Corvath.Game.Ads.Mediation;

/// <summary>
/// While an interstitial placeholder covers the screen it takes every press before any screen reads one:
/// Escape, gamepad B or a click (any finger going down) closes it, and nothing behind it acts on that press or on
/// any other while it shows.
/// </summary>
internal sealed class InterstitialInput(MediationSdk sdk) : IInputClaim
{
    public void OnInputPolled(InputSystem input)
    {
        if (!sdk.ShowPlaceholders || sdk.InterstitialOnScreen is null) return;
        bool close = input.WasPressed(Key.Escape) || input.WasPadPressed(GamepadButton.B) || input.WasMousePressed(0)
            || input.FingerWentDown();
        input.SwallowPresses();
        if (close) sdk.CloseInterstitial();
    }
}
