using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Maths;

namespace Corvath.Game.Player;

/// <summary>
/// The player's input for one frame: held, pressed and released flags and the movement and look axes, read from
/// the virtual controls (keyboard, mouse, gamepad and on-screen controls all feed the same control names).
/// It is rebuilt once per frame at the first physics step or frame update that reaches it; it sits first on the
/// player body, so that is before any other player routine. Pressed and released flags hold for that one frame.
/// </summary>
public sealed class PlayerInputState : Behaviour, IFixedUpdate, IUpdate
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
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press,
        selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;

    private int _builtFrame = -1;
    private bool _fireTriggerWas, _zoomTriggerWas, _reloadPending;

    public void FixedUpdate()
    {
        Rebuild();
        reloadPressStep = _reloadPending;
        _reloadPending = false;
    }

    public void Update() => Rebuild();

    /// <summary>Reads the controls unless that already happened this frame.</summary>
    public void Rebuild()
    {
        int frame = Engine.Time.FrameCount;
        if (frame == _builtFrame) return;
        _builtFrame = frame;

        leftHold = VirtualInput.GetButton("Left");
        rightHold = VirtualInput.GetButton("Right");
        forwardHold = VirtualInput.GetButton("Forward");
        backHold = VirtualInput.GetButton("Back");
        moveXButton = (rightHold ? 1f : 0f) - (leftHold ? 1f : 0f);
        moveYButton = (forwardHold ? 1f : 0f) - (backHold ? 1f : 0f);

        moveInput = RemoveDeadZone(new Vector2(VirtualInput.GetAxis("Joystick Move X"), VirtualInput.GetAxis("Joystick Move Y")), deadzone);
        moveX = Math.Clamp(moveInput.X + moveXButton, -1f, 1f);
        moveY = Math.Clamp(moveInput.Y + moveYButton, -1f, 1f);

        lookInput = new Vector2(VirtualInput.GetAxis("Joystick Look X"), VirtualInput.GetAxis("Joystick Look Y"));
        lookX = VirtualInput.GetAxisRaw("Mouse X");
        lookY = VirtualInput.GetAxisRaw("Mouse Y");
        mouseWheel = VirtualInput.GetAxis("Mouse Scroll Wheel");
        xboxRightTrigger = VirtualInput.GetAxis("Xbox R Trigger");
        xboxLeftTrigger = VirtualInput.GetAxis("Xbox L Trigger");
        xboxDpadX = VirtualInput.GetAxis("Xbox Dpad X");
        xboxDpadY = VirtualInput.GetAxis("Xbox Dpad Y");

        bool fireTrigger = xboxRightTrigger > triggerThreshold, zoomTrigger = xboxLeftTrigger > triggerThreshold;
        fireHold = VirtualInput.GetButton("Fire") || fireTrigger;
        firePress = VirtualInput.GetButtonDown("Fire") || (fireTrigger && !_fireTriggerWas);
        zoomHold = VirtualInput.GetButton("Zoom") || zoomTrigger;
        zoomPress = VirtualInput.GetButtonDown("Zoom") || (zoomTrigger && !_zoomTriggerWas);
        _fireTriggerWas = fireTrigger;
        _zoomTriggerWas = zoomTrigger;
        reloadPress = VirtualInput.GetButtonDown("Reload");
        if (reloadPress) _reloadPending = true;
        fireModePress = VirtualInput.GetButtonDown("Fire Mode");

        jumpHold = VirtualInput.GetButton("Jump");
        jumpPress = VirtualInput.GetButtonDown("Jump");
        crouchHold = VirtualInput.GetButton("Crouch");
        proneHold = VirtualInput.GetButton("Prone");
        sprintHold = VirtualInput.GetButton("Sprint");
        leanLeftHold = VirtualInput.GetButton("Lean Left");
        leanRightHold = VirtualInput.GetButton("Lean Right");

        useHold = VirtualInput.GetButton("Use");
        usePress = VirtualInput.GetButtonDown("Use");
        usePressUp = VirtualInput.GetButtonUp("Use");
        toggleCameraHold = VirtualInput.GetButton("Toggle Camera");
        toggleCameraDown = VirtualInput.GetButtonDown("Toggle Camera");
        grenadeHold = VirtualInput.GetButton("Throw Grenade");

        meleePress = VirtualInput.GetButtonDown("Melee Attack");
        flashlightPress = VirtualInput.GetButtonDown("Toggle Flashlight");
        holsterPress = VirtualInput.GetButtonDown("Holster Weapon");
        dropPress = VirtualInput.GetButtonDown("Drop Weapon");
        bulletTimePress = VirtualInput.GetButtonDown("Bullet Time");
        deadzonePress = VirtualInput.GetButtonDown("Toggle Deadzone Aiming");
        helpPress = VirtualInput.GetButtonDown("Help");
        menuPress = VirtualInput.GetButtonDown("Main Menu");
        pausePress = VirtualInput.GetButtonDown("Pause");

        selectNextPress = VirtualInput.GetButtonDown("Select Next Weapon");
        selectPrevPress = VirtualInput.GetButtonDown("Select Previous Weapon");
        selectGrenPress = VirtualInput.GetButtonDown("Select Next Grenade");
        selectWeap1Press = VirtualInput.GetButtonDown("Select Weapon 1");
        selectWeap2Press = VirtualInput.GetButtonDown("Select Weapon 2");
        selectWeap3Press = VirtualInput.GetButtonDown("Select Weapon 3");
        selectWeap4Press = VirtualInput.GetButtonDown("Select Weapon 4");
        selectWeap5Press = VirtualInput.GetButtonDown("Select Weapon 5");
        selectWeap6Press = VirtualInput.GetButtonDown("Select Weapon 6");
        selectWeap7Press = VirtualInput.GetButtonDown("Select Weapon 7");
        selectWeap8Press = VirtualInput.GetButtonDown("Select Weapon 8");
        selectWeap9Press = VirtualInput.GetButtonDown("Select Weapon 9");
        selectWeap0Press = VirtualInput.GetButtonDown("Select Weapon 0");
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
