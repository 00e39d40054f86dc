using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Player.Touch;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The sniper rig's controls: the joystick manager's look and move axes drive the walker; the five touch areas
/// (move stick, aim drag, shoot, zoom, jump) and the desktop's buttons drive the rifle; the zoom slider steps the
/// scope while it is up; the bullet count and the no-bullets notice show on the HUD. Asks the window for 60 frames a
/// second while its scene lasts and gives the earlier request back when it goes.
/// </summary>
public sealed class FPSInputControllerMobile : Logic, ICreateHook, IStartHook, IFrameHook, IDestroyHook
{
    public const string NoBulletLine = "Dont shoot ";
    /// <summary>How long the no-bullets notice stays.</summary>
    public const float NoticeTime = 2f;
    public const int FrameRate = 60;
    /// <summary>Look input per GUI pixel of the aim area's drag.</summary>
    public float dragLook = 0.08f;

    public ISniperRifle? gunHanddle;
    public SniperWalker? FPSmotor;
    public TouchScreenVal1 touchMove = new(), touchAim = new(), touchShoot = new(), touchZoom = new(), touchJump = new();
    public Slider? slider;
    public bool zoom;
    /// <summary>Kept for the scene's wiring; the controls draw through their areas' own images.</summary>
    public Texture? ImgButton;
    public float TouchSensMult = 0.05f;
    public int lastvalue;
    public SceneObject? bulletButton;
    public SceneObject? NoBullet;
    public Text? showBullet;

    /// <summary>The rounds the rig has; the rifle spends them, the range hands them out.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public int bulletCount;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static int bulletCount { get => HeldState.bulletCount; set => HeldState.bulletCount = value; }

    /// <summary>This frame's stick direction and drag of the move and aim areas (what the on-screen side feeds the joystick manager).</summary>
    public Vector2 moveDirection, aimDrag;
    private int _previousFrameRate = -1;
    private bool _requestedFrameRate;

    public void OnCreated()
    {
        FPSmotor ??= GetComponent<SniperWalker>();
        gunHanddle ??= GetComponent<ISniperRifle>();
    }

    public void OnStarted()
    {
        zoom = false;
        slider?.SceneObject.SetActive(false);
        var screen = ScreenState.Of(Engine);
        _previousFrameRate = screen.TargetFrameRate;
        screen.TargetFrameRate = FrameRate;
        _requestedFrameRate = true;
        ShowCount();
    }

    public void OnDestroyed()
    {
        if (_requestedFrameRate && ScreenState.Of(Engine).TargetFrameRate == FrameRate) ScreenState.Of(Engine).TargetFrameRate = _previousFrameRate;
        _requestedFrameRate = false;
    }

    public void OnFrame()
    {
        // The areas follow the screen even where nothing draws them (drawing works them out again too).
        int w = PlayerInput.ScreenWidth, h = PlayerInput.ScreenHeight;
        touchMove.Initial(w, h);
        touchAim.Initial(w, h);
        touchShoot.Initial(w, h);
        touchZoom.Initial(w, h);
        touchJump.Initial(w, h);
        if (FPSmotor is { } motor)
        {
            motor.mouseDirection = new Vector2(SniperJoystick.GetAxis(SniperJoystick.LookX), SniperJoystick.GetAxis(SniperJoystick.LookY));
            motor.Move(new Vector3(SniperJoystick.GetAxis(SniperJoystick.MoveX), 0f, SniperJoystick.GetAxis(SniperJoystick.MoveY)));
        }

        aimDrag = touchAim.OnDragDirection(true);
        moveDirection = touchMove.OnTouchDirection(false);
        // The on-screen stick and drag reach the walker through the joystick manager from the next frame, as any
        // on-screen control does; a finger off them sets nothing, so the desktop's mouse and keys keep working.
        if (touchAim.IsPressed) { SniperJoystick.SetAxis(SniperJoystick.LookX, aimDrag.X * dragLook); SniperJoystick.SetAxis(SniperJoystick.LookY, -aimDrag.Y * dragLook); }
        else { SniperJoystick.SetAxis(SniperJoystick.LookX, 0f); SniperJoystick.SetAxis(SniperJoystick.LookY, 0f); }
        SniperJoystick.SetAxis(SniperJoystick.MoveX, touchMove.IsPressed ? moveDirection.X : 0f);
        SniperJoystick.SetAxis(SniperJoystick.MoveY, touchMove.IsPressed ? moveDirection.Y : 0f);

        if (FPSmotor is { } walker) walker.inputJump = PlayerInput.IsButtonHeld("Jump") || touchJump.OnTouchPress();

        if (touchShoot.OnTouchPress()) gunHanddle?.Shoot();

        if (touchZoom.OnTouchRelease())
        {
            gunHanddle?.Zoom();
            zoom = !zoom;
        }
        if (slider is not null && slider.SceneObject.ActiveSelf != zoom) slider.SceneObject.SetActive(zoom);

        if (SniperJoystick.GetButtonDown(SniperJoystick.Fire))
        {
            if (bulletCount < 1)
            {
                Log.Info(NoBulletLine);
                showBullet?.SceneObject.SetActive(false);
                NoBullet?.SetActive(true);
                Schedule(nameof(SetFalse), NoticeTime);
            }
            else
            {
                gunHanddle?.Shoot();
                ShowCount();
            }
        }
        else if (showBullet is { } text && text.SceneObject.ActiveSelf) ShowCount();

        if (SniperJoystick.GetButtonDown(SniperJoystick.ZoomButton))
        {
            gunHanddle?.Zoom();
            zoom = !zoom;
        }
    }

    public void SetFalse() => NoBullet?.SetActive(false);

    /// <summary>The zoom slider moved: one scope step per whole number it passed, in its direction.</summary>
    public void changeZoom()
    {
        if (slider is null) return;
        int v = (int)slider.Value;
        if (v < lastvalue)
            for (int i = 0; i < lastvalue - v; i++) gunHanddle?.ZoomAdjust(-1);
        else
            for (int i = 0; i < v - lastvalue; i++) gunHanddle?.ZoomAdjust(1);
        lastvalue = v;
    }

    /// <summary>Switches the bullet button's on-screen fire button on.</summary>
    public void ActiveButton()
    {
        if (bulletButton?.GetComponent<SniperFireButton>() is { } button) button.Enabled = true;
    }

    private int _shownCount = int.MinValue;

    private void ShowCount()
    {
        if (showBullet is null) return;
        if (!showBullet.SceneObject.ActiveSelf && NoBullet is not { ActiveSelf: true }) showBullet.SceneObject.SetActive(true);
        if (_shownCount == bulletCount) return;
        _shownCount = bulletCount;
        showBullet.Value = bulletCount.ToString(CultureInfo.InvariantCulture);
    }
}
