using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// The player's input for one frame: held, pressed and released flags and the movement and look axes, read from
/// the virtual controls (keyboard, mouse, gamepad and on-screen controls all feed the same control names).
/// It is rebuilt once per frame at the first physics step or frame update that reaches it; it sits first on the
/// player body, so that is before any other player routine. Pressed and released flags hold for that one frame.
/// </summary>
public sealed class PlayerInputState : Logic, IPhysicsStepHook, IFrameHook
{
    /// <summary>Radial dead zone of the movement stick; the rest of the stick's travel is rescaled to 0 … 1.</summary>
    public float deadzone = 0.15f;
    /// <summary>Trigger travel that counts as a press.</summary>
    public float triggerThreshold = 0.5f;

    public bool leftHold, rightHold, forwardHold, backHold;
    public float moveXButton, moveYButton;
    public Vector2 moveInput;
    /// <summary>Strafe (−1 left … +1 right) and forward (−1 back … +1 forward), sticks and buttons combined.</summary>
    public float moveX, moveY;
    public Vector2 lookInput;
    /// <summary>Raw look drag this frame (mouse or touch drag).</summary>
    public float lookX, lookY;
    public float mouseWheel;
    public float xboxRightTrigger, xboxLeftTrigger, xboxDpadX, xboxDpadY;

    public bool fireHold, firePress, zoomHold, zoomPress, reloadPress, fireModePress;
    /// <summary>Reload was pressed since the last physics step: true for the first step after the press, so the
    /// walker's step sees a press even from a frame that ran no physics step (at high frame rates most do not).</summary>
    public bool reloadPressStep;
    public bool jumpHold, jumpPress, crouchHold, proneHold, sprintHold, leanLeftHold, leanRightHold;
    public bool useHold, usePress, usePressUp, toggleCameraHold, toggleCameraDown, grenadeHold;
    public bool meleePress, flashlightPress, holsterPress, dropPress, bulletTimePress, deadzonePress, helpPress, menuPress, pausePress;
    public bool selectNextPress, selectPrevPress, selectGrenPress;
    /// <summary>Plain d-pad presses (not under the gamepad modifier): left and right cycle weapons, down drops.</summary>
    public bool xboxDpadLeftPress, xboxDpadRightPress, xboxDpadDownPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press,
        selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;

    private int _builtFrame = -1;
    private bool _fireTriggerWas, _zoomTriggerWas, _reloadPending;

    public void OnPhysicsStep()
    {
        Rebuild();
        reloadPressStep = _reloadPending;
        _reloadPending = false;
    }

    public void OnFrame() => Rebuild();

    /// <summary>Reads the controls unless that already happened this frame.</summary>
    public void Rebuild()
    {
        int frame = Engine.Time.FrameCount;
        if (frame == _builtFrame) return;
        _builtFrame = frame;

        leftHold = VirtualInput.IsButtonHeld("Left");
        rightHold = VirtualInput.IsButtonHeld("Right");
        forwardHold = VirtualInput.IsButtonHeld("Forward");
        backHold = VirtualInput.IsButtonHeld("Back");
        moveXButton = (rightHold ? 1f : 0f) - (leftHold ? 1f : 0f);
        moveYButton = (forwardHold ? 1f : 0f) - (backHold ? 1f : 0f);

        moveInput = RemoveDeadZone(new Vector2(VirtualInput.Axis("Joystick Move X"), VirtualInput.Axis("Joystick Move Y")), deadzone);
        moveX = Math.Clamp(moveInput.X + moveXButton, -1f, 1f);
        moveY = Math.Clamp(moveInput.Y + moveYButton, -1f, 1f);

        lookInput = new Vector2(VirtualInput.Axis("Joystick Look X"), VirtualInput.Axis("Joystick Look Y"));
        lookX = VirtualInput.RawAxis("Mouse X");
        lookY = VirtualInput.RawAxis("Mouse Y");
        mouseWheel = VirtualInput.Axis("Mouse Scroll Wheel");
        xboxRightTrigger = VirtualInput.Axis("Xbox R Trigger");
        xboxLeftTrigger = VirtualInput.Axis("Xbox L Trigger");
        xboxDpadX = VirtualInput.Axis("Xbox Dpad X");
        xboxDpadY = VirtualInput.Axis("Xbox Dpad Y");

        bool fireTrigger = xboxRightTrigger > triggerThreshold, zoomTrigger = xboxLeftTrigger > triggerThreshold;
        fireHold = VirtualInput.IsButtonHeld("Fire") || fireTrigger;
        firePress = VirtualInput.WasButtonPressed("Fire") || (fireTrigger && !_fireTriggerWas);
        zoomHold = VirtualInput.IsButtonHeld("Zoom") || zoomTrigger;
        zoomPress = VirtualInput.WasButtonPressed("Zoom") || (zoomTrigger && !_zoomTriggerWas);
        _fireTriggerWas = fireTrigger;
        _zoomTriggerWas = zoomTrigger;
        reloadPress = VirtualInput.WasButtonPressed("Reload");
        if (reloadPress) _reloadPending = true;
        fireModePress = VirtualInput.WasButtonPressed("Fire Mode");

        jumpHold = VirtualInput.IsButtonHeld("Jump");
        jumpPress = VirtualInput.WasButtonPressed("Jump");
        crouchHold = VirtualInput.IsButtonHeld("Crouch");
        proneHold = VirtualInput.IsButtonHeld("Prone");
        sprintHold = VirtualInput.IsButtonHeld("Sprint");
        leanLeftHold = VirtualInput.IsButtonHeld("Lean Left");
        leanRightHold = VirtualInput.IsButtonHeld("Lean Right");

        useHold = VirtualInput.IsButtonHeld("Use");
        usePress = VirtualInput.WasButtonPressed("Use");
        usePressUp = VirtualInput.WasButtonReleased("Use");
        toggleCameraHold = VirtualInput.IsButtonHeld("Toggle Camera");
        toggleCameraDown = VirtualInput.WasButtonPressed("Toggle Camera");
        grenadeHold = VirtualInput.IsButtonHeld("Throw Grenade");

        meleePress = VirtualInput.WasButtonPressed("Melee Attack");
        flashlightPress = VirtualInput.WasButtonPressed("Toggle Flashlight");
        holsterPress = VirtualInput.WasButtonPressed("Holster Weapon");
        dropPress = VirtualInput.WasButtonPressed("Drop Weapon");
        bulletTimePress = VirtualInput.WasButtonPressed("Bullet Time");
        deadzonePress = VirtualInput.WasButtonPressed("Toggle Deadzone Aiming");
        helpPress = VirtualInput.WasButtonPressed("Help");
        menuPress = VirtualInput.WasButtonPressed("Main Menu");
        pausePress = VirtualInput.WasButtonPressed("Pause");

        selectNextPress = VirtualInput.WasButtonPressed("Select Next Weapon");
        selectPrevPress = VirtualInput.WasButtonPressed("Select Previous Weapon");
        selectGrenPress = VirtualInput.WasButtonPressed("Select Next Grenade");
        xboxDpadLeftPress = VirtualInput.WasButtonPressed("Xbox Dpad Left");
        xboxDpadRightPress = VirtualInput.WasButtonPressed("Xbox Dpad Right");
        xboxDpadDownPress = VirtualInput.WasButtonPressed("Xbox Dpad Down");
        selectWeap1Press = VirtualInput.WasButtonPressed("Select Weapon 1");
        selectWeap2Press = VirtualInput.WasButtonPressed("Select Weapon 2");
        selectWeap3Press = VirtualInput.WasButtonPressed("Select Weapon 3");
        selectWeap4Press = VirtualInput.WasButtonPressed("Select Weapon 4");
        selectWeap5Press = VirtualInput.WasButtonPressed("Select Weapon 5");
        selectWeap6Press = VirtualInput.WasButtonPressed("Select Weapon 6");
        selectWeap7Press = VirtualInput.WasButtonPressed("Select Weapon 7");
        selectWeap8Press = VirtualInput.WasButtonPressed("Select Weapon 8");
        selectWeap9Press = VirtualInput.WasButtonPressed("Select Weapon 9");
        selectWeap0Press = VirtualInput.WasButtonPressed("Select Weapon 0");
        if (Flow.GameTimeScale.HeldByDialog(Time.ScaleRequests.Winner)) Silence();
    }

    /// <summary>
    /// Under Play, a pause, a result or a break the player's controls read as idle: clicking a dialog's button must
    /// not fire the weapon behind it, and the mouse must not turn the view (the failure and success dialogs keep the
    /// world running). The menu and pause presses stay: their owners decide what they do under a dialog.
    /// </summary>
    private void Silence()
    {
        leftHold = rightHold = forwardHold = backHold = false;
        moveXButton = moveYButton = moveX = moveY = 0f;
        moveInput = lookInput = Vector2.Zero;
        lookX = lookY = mouseWheel = 0f;
        xboxRightTrigger = xboxLeftTrigger = xboxDpadX = xboxDpadY = 0f;
        fireHold = firePress = zoomHold = zoomPress = reloadPress = fireModePress = false;
        _reloadPending = false;
        jumpHold = jumpPress = crouchHold = proneHold = sprintHold = leanLeftHold = leanRightHold = false;
        useHold = usePress = usePressUp = toggleCameraHold = toggleCameraDown = grenadeHold = false;
        meleePress = flashlightPress = holsterPress = dropPress = bulletTimePress = deadzonePress = helpPress = false;
        selectNextPress = selectPrevPress = selectGrenPress = false;
        xboxDpadLeftPress = xboxDpadRightPress = xboxDpadDownPress = false;
        selectWeap1Press = selectWeap2Press = selectWeap3Press = selectWeap4Press = selectWeap5Press = false;
        selectWeap6Press = selectWeap7Press = selectWeap8Press = selectWeap9Press = selectWeap0Press = false;
    }

    /// <summary>Zero inside the radial dead zone; outside it the length is rescaled so the edge of the zone reads 0.</summary>
    public static Vector2 RemoveDeadZone(Vector2 stick, float deadzone)
    {
        float length = stick.Length();
        if (!(length > deadzone) || !float.IsFinite(length)) return Vector2.Zero;
        float scaled = Math.Min(1f, (length - deadzone) / Math.Max(1e-4f, 1f - deadzone));
        return stick / length * scaled;
    }
}
