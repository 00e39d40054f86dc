using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.UI;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The sniper range's own rules: the rig gets <see cref="startRounds"/> rounds when the range opens and another
/// <see cref="resupplyRounds"/> from the resupply button; hits on the plates are counted on the HUD; the start card's
/// button puts the card away (and, through its event, switches the on-screen fire button on). While the scope is up
/// the wheel and the d-pad's up and down step the zoom slider.
/// </summary>
public sealed class SniperRange : Logic, IStartHook, IFrameHook
{
    public int startRounds = 10, resupplyRounds = 10;
    public FPSInputControllerMobile? controls;
    public Text? scoreText;
    public SceneObject? startCard;
    public int plateHits;
    private int _shownHits = -1;

    public void OnStarted()
    {
        FPSInputControllerMobile.bulletCount = startRounds;
        ShowScore();
    }

    public void Begin() => startCard?.SetActive(false);

    public void Resupply() => FPSInputControllerMobile.bulletCount += resupplyRounds;

    public void PlateHit(RangePlate plate)
    {
        plateHits++;
        ShowScore();
    }

    public void OnFrame()
    {
        if (controls is not { zoom: true, slider: { } slider }) return;
        // Ctrl + wheel rolls the camera instead.
        float step = PlayerInput.IsHeld(Key.LeftControl) ? 0f : PlayerInput.MouseScrollDelta;
        if (PlayerInput.WasPadPressed(GamepadButton.DpadUp)) step = 1f;
        else if (PlayerInput.WasPadPressed(GamepadButton.DpadDown)) step = -1f;
        if (step != 0f) slider.Value = MathF.Round(slider.Value) + MathF.Sign(step);
    }

    private void ShowScore()
    {
        if (scoreText is null || _shownHits == plateHits) return;
        _shownHits = plateHits;
        scoreText.Value = "PLATES HIT  " + plateHits.ToString(CultureInfo.InvariantCulture);
    }
}
