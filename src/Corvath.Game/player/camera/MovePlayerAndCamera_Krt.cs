using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

/// <summary>
/// Takes the main camera away from the player and gives it back, switches to a separate cinema camera, teleports
/// the player (body, camera rig, weapons and body model) to a marked point, and resets every action in progress so
/// the player resumes cleanly. Keys, from 0.2 s after the level loaded: Insert teleports to <see cref="movePos"/>,
/// Delete releases the main camera to the cinema camera's place, End releases it and teleports the player on the
/// way back, Home switches to the cinema camera itself. The reset of actions is in the .Cancel file.
/// </summary>
public sealed partial class MovePlayerAndCamera_Krt : Logic, IStartHook, IFrameHook
{
    /// <summary>Name of the view hand-off while the cinema camera is on.</summary>
    public const string CinemaHandoff = "Cinema camera";
    /// <summary>Keys wait this long after the level loaded.</summary>
    public const float KeyDelay = 0.2f;

    /// <summary>Separate camera object; inactive at start.</summary>
    public SceneObject? CinemaCameraObj;
    /// <summary>Teleport target: its position is the feet point.</summary>
    public Transform? movePos;
    /// <summary>Camera pitch (positive up) and yaw after a key teleport, in degrees; yaw 0 keeps the current view.</summary>
    public float moveCamPitch, moveCamYaw;

    /// <summary>The main camera is released, or the cinema camera is on.</summary>
    public bool toggleState;
    /// <summary>The HUD is toggled off.</summary>
    public bool toggleGuiState;
    /// <summary>The player has no crosshair (the vitals' crosshair was off at start).</summary>
    public bool noCrosshair;
    /// <summary>The body model is hidden.</summary>
    public bool playerModelToggleState;

    public SceneObject? FPSWeaponsObj;
    public SceneObject? FPSPlayerObj;
    /// <summary>The first-person camera rig (the camera controller's parent).</summary>
    public SceneObject? FPSCameraObj;
    /// <summary>Wired to the main camera object; read again at start.</summary>
    public SceneObject? MainCameraObj;
    public SceneObject? PlayerCharacterObj;
    public PlayerCharacter_Krt? PlayerCharacterComponent;
    public CameraControl? CameraControlComponent;
    public SmoothMouseLook? MouseLookComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    public Ironsights_Krt? IronsightsComponent;

    /// <summary>Which toggle released the player, so any toggle can bring everything back.</summary>
    private enum Released { None, MainCamera, Cinema }
    private Released _released;

    public void OnStarted()
    {
        CinemaCameraObj?.SetActive(false);
        var mainCam = MainCameraObj ?? SceneObject.FindTagged(GameTags.MainCamera);
        CameraControlComponent = mainCam?.GetComponent<CameraControl>();
        if (CameraControlComponent is { } control)
        {
            FPSPlayerObj = control.playerObj;
            FPSWeaponsObj = control.weaponObj;
            FPSCameraObj = control.Transform.Parent?.SceneObject;
            PlayerCharacterComponent = control.PlayerCharacterComponent;
            PlayerCharacterObj = control.PlayerCharacterObj ?? PlayerCharacterComponent?.SceneObject;
            MainCameraObj = control.SceneObject;
        }
        MouseLookComponent = FPSCameraObj?.GetComponent<SmoothMouseLook>();
        FPSPlayerComponent = FPSPlayerObj?.GetComponent<FPSPlayer_Krt>();
        FPSWalkerComponent = FPSPlayerObj?.GetComponent<FPSRigidBodyWalker_Krt>();
        IronsightsComponent = FPSPlayerObj?.GetComponent<Ironsights_Krt>();
        PlayerWeaponsComponent = FPSWeaponsObj?.GetComponent<PlayerWeapons_Krt>();
        noCrosshair = FPSPlayerComponent is not { crosshairEnabled: true };
        if (CameraControlComponent is null)
            Engine.Log.Warn($"MovePlayerAndCamera_Krt on '{Name}': no camera controller on the main camera; the keys do nothing.");
    }

    public void OnFrame()
    {
        if (Time.SceneTime <= KeyDelay || CameraControlComponent is null) return;
        if (PlayerInput.WasPressed(Key.Insert) && movePos.Alive())
            MovePlayer(KeyTarget(), moveCamYaw, moveCamPitch);
        else if (PlayerInput.WasPressed(Key.Delete) && CinemaCameraObj.Alive())
            ReleaseMainCamera();
        else if (PlayerInput.WasPressed(Key.End) && CinemaCameraObj.Alive() && movePos.Alive())
            ReleaseMainCameraAndMovePlayer();
        else if (PlayerInput.WasPressed(Key.Home) && CinemaCameraObj.Alive())
            ToggleCinemaCamera();
    }

    /// <summary>The body centre above the marked feet point.</summary>
    public Vector3 KeyTarget()
    {
        float half = FPSWalkerComponent?.capsule is { } c ? c.Height * 0.5f : 1f;
        return movePos!.Position + Vec.Up * half;
    }

    /// <summary>
    /// Puts the body centre at <paramref name="position"/> with the camera rig, the weapons and the body model;
    /// a <paramref name="camYaw"/> other than 0 also turns the view to that yaw and <paramref name="camPitch"/>
    /// (positive up). Does nothing while the player is inactive.
    /// </summary>
    public void MovePlayer(Vector3 position, float camYaw, float camPitch)
    {
        if (FPSPlayerObj is not { ActiveInHierarchy: true } body) return;
        CancelPlayerActions();
        float now = Time.Now;
        if (CameraControlComponent is { } control) control.movingTime = now;
        if (MouseLookComponent is { } look) look.lastMovedTime = now;

        var walker = FPSWalkerComponent;
        Vector3 cameraPoint = position + Vec.Up * (walker?.standingCamHeight ?? 0.89f);
        if (body.GetComponent<RigidBody>() is { } rb)
        {
            rb.Position = position;
            // A teleport is no fall: no speed or steering carried over, no height to be hurt by.
            rb.Velocity = Vector3.Zero;
        }
        else body.Transform.Position = position;
        if (walker is not null)
        {
            walker.falling = false;
            walker.fallingDistance = 0f;
            walker.fallStartLevel = position.Y;
            walker.inputXSmoothed = walker.inputYSmoothed = 0f;
        }
        // Body first: the controller measures the new height over it, with no smoothing carrying the old place.
        CameraControlComponent?.SnapTo(cameraPoint);
        if (FPSCameraObj is { } rig) rig.Transform.Position = cameraPoint;
        if (FPSWeaponsObj is { } weapons && FPSCameraObj is { } rig2) weapons.Transform.Position = rig2.Transform.Position;

        if (PlayerCharacterObj is { } model)
        {
            float half = walker?.capsule is { } c ? c.Height * 0.5f : 1f;
            model.Transform.Position = position - Vec.Up * half;
            model.Transform.Rotation = body.Transform.Rotation;
        }

        if (camYaw != 0f)
        {
            var turn = Quat.Euler(-camPitch, camYaw, 0f);
            if (FPSCameraObj is { } rig3) rig3.Transform.Rotation = turn;
            if (FPSWeaponsObj is { } weapons2) weapons2.Transform.Rotation = turn;
            if (MouseLookComponent is { } look2)
            {
                look2.originalRotation = look2.xQuaternion = look2.yQuaternion = Quaternion.Identity;
                look2.horizontalDelta = look2.recoilX = look2.recoilY = 0f;
                look2.SetView(camYaw, camPitch);
            }
        }
    }

    /// <summary>Gives the main camera to the cinema camera's place, or gives it back to the player.</summary>
    public void ReleaseMainCamera() => ReleaseOrRestore(teleport: false);

    /// <summary>As <see cref="ReleaseMainCamera"/>; on the way back the player is teleported to <see cref="movePos"/>.</summary>
    public void ReleaseMainCameraAndMovePlayer() => ReleaseOrRestore(teleport: true);

    private void ReleaseOrRestore(bool teleport)
    {
        if (toggleState)
        {
            Restore();
            if (teleport && movePos.Alive()) MovePlayer(KeyTarget(), moveCamYaw, moveCamPitch);
            return;
        }
        ToggleGuiDisplay();
        FPSWeaponsObj?.SetActive(false);
        FPSPlayerObj?.SetActive(false);
        HideBodyModel();
        if (CameraControlComponent is { } control) control.Enabled = false;
        if (MouseLookComponent is { } look) look.Enabled = false;
        if (MainCameraObj is { } cam && CinemaCameraObj is { } cinema)
        {
            cam.Transform.Position = cinema.Transform.Position;
            cam.Transform.Rotation = cinema.Transform.Rotation;
        }
        if (MainCameraObj?.GetComponent<Camera>() is { } view && IronsightsComponent is { } sights)
            view.FieldOfView = sights.defaultFov;
        toggleState = true;
        _released = Released.MainCamera;
    }

    /// <summary>Switches the view to the cinema camera (the player's rig, weapons and body stop), or back.</summary>
    public void ToggleCinemaCamera()
    {
        if (toggleState)
        {
            Restore();
            return;
        }
        ToggleGuiDisplay();
        FPSWeaponsObj?.SetActive(false);
        FPSPlayerObj?.SetActive(false);
        FPSCameraObj?.SetActive(false);
        HideBodyModel();
        if (CinemaCameraObj is { } cinema)
        {
            cinema.SetActive(true);
            if (cinema.GetComponent<Camera>() is { } view) CameraDirector.Of(Engine).HandTo(view, CinemaHandoff);
        }
        toggleState = true;
        _released = Released.Cinema;
    }

    /// <summary>
    /// Everything a release or the cinema camera took from the player, back, whichever toggle took it: the cinema
    /// camera off, the main camera on the rig with its controller and mouse look, the rig, weapons, body and body
    /// model active, actions reset and the HUD back.
    /// </summary>
    private void Restore()
    {
        float now = Time.Now;
        if (_released == Released.Cinema || CinemaCameraObj is { ActiveSelf: true })
        {
            CameraDirector.Of(Engine).Return(CinemaHandoff);
            CinemaCameraObj?.SetActive(false);
        }
        FPSCameraObj?.SetActive(true);
        if (MainCameraObj is { } cam && FPSCameraObj is { } rig)
        {
            cam.Transform.Rotation = rig.Transform.Rotation;
            cam.Transform.Position = rig.Transform.Position;
        }
        if (CameraControlComponent is { } control) { control.Enabled = true; control.movingTime = now; }
        if (MouseLookComponent is { } look) { look.Enabled = true; look.lastMovedTime = now; }
        FPSWeaponsObj?.SetActive(true);
        FPSPlayerObj?.SetActive(true);
        if (playerModelToggleState) TogglePlayerCharacterVisibility();
        PlayerCharacterComponent?.fpBodyObj?.SetActive(true);
        CancelPlayerActions();
        ToggleGuiDisplay();
        toggleState = false;
        _released = Released.None;
    }

    private void HideBodyModel()
    {
        if (!playerModelToggleState) TogglePlayerCharacterVisibility();
        PlayerCharacterComponent?.fpBodyObj?.SetActive(false);
    }

    /// <summary>Hides the body model's meshes, or shows them again.</summary>
    public void TogglePlayerCharacterVisibility()
    {
        bool show = playerModelToggleState;
        if (PlayerCharacterObj is { } model)
        {
            foreach (var r in model.GetComponentsDownwards<Renderer>(includeInactive: true))
            {
                // Mesh objects go on and off whole; a renderer on the model's own object (or any other kind) is
                // only switched, so the model itself keeps running.
                if (r is MeshRenderer && r.SceneObject != model) r.SceneObject.SetActive(show);
                else r.Enabled = show;
            }
        }
        playerModelToggleState = !show;
    }

    /// <summary>Brings the crosshair back (unless the player has none), or only notes that the HUD is off.</summary>
    public void ToggleGuiDisplay()
    {
        if (toggleGuiState)
        {
            if (!noCrosshair && FPSPlayerComponent?.crosshairUiImage is { } crosshair) crosshair.Enabled = true;
            toggleGuiState = false;
        }
        else toggleGuiState = true;
    }
}
