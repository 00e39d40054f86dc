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
/// With the setting "OnScreenControls" on, the touch controls are drawn and the mouse is a finger on them (the cursor
/// stays free); off (the desktop's default), they are not drawn and the cursor is locked for the mouse look while the
/// range is in use. The pause control ("Pause": Escape, P, Start) brings the start card back and frees the cursor.
/// </summary>
public sealed class SniperRange : Logic, IStartHook, IFrameHook, IDestroyHook
{
    public int startRounds = 10, resupplyRounds = 10;
    public FPSInputControllerMobile? controls;
    public Text? scoreText;
    public SceneObject? startCard;
    public int plateHits;
    private int _shownHits = -1;

    public void OnDestroyed()
    {
        if (Engine.GetService<InputSystem>()?.Controls is { } layer) layer.MouseIsFinger = false;
        PlayerInput.CursorLocked = false;
    }

    public void OnStarted()
    {
        FPSInputControllerMobile.bulletCount = startRounds;
        ShowScore();
    }

    /// <summary>Whether the touch controls are drawn and the mouse is a finger (the setting), as of this frame.</summary>
    public bool touchControls;

    public void Begin() => startCard?.SetActive(false);

    public void Resupply() => FPSInputControllerMobile.bulletCount += resupplyRounds;

    public void PlateHit(RangePlate plate)
    {
        plateHits++;
        ShowScore();
    }

    public void OnFrame()
    {
        touchControls = Touch.OnScreenControlsSetting.ReadWithQuickKey(Engine.Preferences);
        if (Engine.GetService<InputSystem>()?.Controls is { } layer) layer.MouseIsFinger = touchControls;
        bool card = startCard is { ActiveSelf: true };
        if (!card && VirtualInput.WasButtonPressed("Pause")) startCard!.SetActive(card = true);
        PlayerInput.CursorLocked = !card && !touchControls;
        // The rig rests while the card is up: the click on its button must not fire, nor the pointer turn the view.
        if (controls is { } rig && rig.Enabled == card)
        {
            rig.Enabled = !card;
            if (card && rig.FPSmotor is { } walker)
            {
                walker.mouseDirection = System.Numerics.Vector2.Zero;
                walker.Move(System.Numerics.Vector3.Zero);
                walker.inputJump = false;
            }
        }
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
