using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Game.Player.Body;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

/// <summary>
/// The player's visible body. Each frame it places the humanoid under the physics body (stance offsets in first
/// person, a smoothed follow in third person), turns it toward the way the player moves, feeds its animator with
/// movement, stance, weapon and arm state, bends spine and chest toward the look pitch and turns the head, and shows
/// the third-person models of the weapon in hand. In first person the full model only casts shadows and a copy of it,
/// the first-person body, is drawn with its head and arms shrunk away, so looking down shows legs and torso.
/// Partial files: this one (settings, state, creation, the weapon models), <c>.Frame</c> (the frame's steps).
/// </summary>
public sealed partial class PlayerCharacter_Krt : Logic, ICreateHook, IFrameHook, IAfterFrameHook
{
    public const string AvatarError =
        "<color=red>Player model avatar error:</color> Please check your player character setup and animator avatar reference.";
    /// <summary>Scale the first-person body's head and upper arms are shrunk to.</summary>
    public const float ShrunkScale = 0.0001f;

    // ---- references, found at creation ----
    public Animator? anim;
    public Transform? headBone, chestBone, spineBone;
    public SceneObject? playerObj;
    public Transform? playerTransform;
    public SceneObject? weaponObj;
    public PlayerInputState? InputComponent;
    public FPSRigidBodyWalker_Krt? walkerComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public SmoothMouseLook? MouseLookComponent;
    public CameraControl? CameraControlComponent;
    public GunSwayKrt? GunSwayComponent;
    /// <summary>The weapon in hand, refreshed each frame from the inventory.</summary>
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    public Transform? myTransform;
    /// <summary>The body's own pieces, and the third-person weapon models' pieces (muzzle flashes left out).</summary>
    public MeshRenderer[] AllSkinnedMeshes = [], AllMeshRenderers = [];
    /// <summary>The first-person body (legs and torso under the camera); it rides moving platforms with the player.</summary>
    public SceneObject? fpBodyObj;
    public Transform? fpBodyTransform;
    public Animator? fpBodyAnim;
    /// <summary>The first-person body's first piece; all its pieces are in <see cref="fpBodyRenderers"/>.</summary>
    public MeshRenderer? fpBodySkinnedMesh;
    public MeshRenderer[] fpBodyRenderers = [];
    public WeaponModelList? weaponModels;
    public Transform? mainCamTransform;

    // ---- settings ----
    public bool displayVisibleBody = true;
    public AnimationGraph? fpBodyController;
    public Material? alternateBodyMaterial;
    public int materialToReplace;
    public Vector3 weaponModelParentAngles = new(355.03f, 276.66f, 269.42f);
    public SceneObject? Shieldposition, bowposition, Quiverposition;
    public float boneSpeed = 4f;
    public float slerpSpeed = 14f;
    public float modelStandScale = 1.4f, modelCrouchScale = 1.1f;
    public float tpMeshScale = 0.95f;
    public float forwardYawAng, idleYawAng, idleYawAngUnarmed;
    public float yawAngUnarmedCrouchStrafe = -25f;
    public float modelPitch = -7f, modelPitchCrouch = -7f, modelPitchRun = -20f;
    public float modelForward = -0.35f, modelForwardSprint = -0.35f, modelForwardCrouch = -0.3f, modelForwardDown = -4.5f;
    public float sprintStrafeRight;
    public float modelUpFP = -0.15f, modelUp = 1.8f, modelUpCrouch = 1.1f, modelUpCrouchUnarmed = 0.05f, modelUpRun = 1.1f;
    public float inputSmoothingSpeed = 4f;
    public float fireUpTime = 2f;
    public float fireShotTime = 0.4f;
    public float proneTransitionLength = 0.7f;
    public Vector3 mLookAng, mLookAng2, mLookAngProne, mLookAngProne2, mLookAngBow, mLookAngBow2;
    public bool fpTorsoAlwaysAims;
    public float headRotation = 0.7f, headRotationCrouch = 0.4f;
    public float reloadDurationRifle = 2.25f, reloadDurationPistol = 1f, reloadDurationShotgun = 1f;
    public float swimFireAng;
    public float aimOffset;
    public float switchDuration = 0.3f;
    public float offhandMeleeTime = 0.14f;
    public float arrowVisibleDelay = 0.4f;

    // ---- state ----
    public float bodyAng, bodyAngAmt;
    public Vector3 tempBodyAngles;
    public float boneSpeedAmt, boneAng1, boneAng1Amt, slerpSpeedAmt;
    public float idleTime = -32f, moveTime = -32f;
    public Vector2 moveInputs, moveSmoothed;
    public float aimOffsetAmt, swimFireAngAmt;
    public Vector3 dampvel, tempBodyPosition, tempSmoothedPos;
    public float modelScaleAmt = 1.1f, idleYawAngAmt, modelPitchAmt, modelForwardAmt, modelRightAmt, modelUpAmt, rotAngleAmt;
    public float facingAngleDelta;
    public float fireTime = -32f;
    public float forwardSpeedAmt, sprintTime, proneMoveTime;
    public bool proneState;
    /// <summary>Time the walker last went prone or got up (the start of a prone transition).</summary>
    public float proneStanceTime = -32f;
    public int proneTransition;
    public float weapDownTime;
    public int moveDir, moveState;
    public float torsoLayerWeight, torsoLayerWeight2;
    public Vector3 chestAngles, spineAngles, chestAnglesAmt, spineAnglesAmt;
    public bool reloadStartTimeState;
    public float reloadStartTime = -32f, reloadDurationAmt;
    public float swimBlendAmt, swimBlend;
    /// <summary>Weapon number whose third-person models are shown; −1 makes the model show them anew.</summary>
    public int lastWeapon;
    public float angOffset;
    public bool meleeMove;
    public float fireDelay = 1f;
    public bool offhandState, rotateHead;
    /// <summary>The view the render modes were last set for: third person (true) or first person.</summary>
    public bool tpModeState;
    public bool deadState;
    public float turnTimer;
    /// <summary>Time of the last return from the third-person view to first person.</summary>
    public float tpswitchTime;
    public float modelPosSmoothSpeed;

    /// <summary>The render mode in force: 0 third person, 1 first person with the body shown, 2 first person without; −1 none yet.</summary>
    public int RenderMode { get; private set; } = -1;
    /// <summary>The camera controller's wish that the view keep looking where the player looks (not third person).</summary>
    public bool constantLooking;

    // Set on this component while the first-person body is copied from it, so the copy's twin knows it is one.
    private bool _isCopy;
    private bool _wasThirdPerson;
    private bool _hasAvatar;

    public void OnCreated()
    {
        if (_isCopy) return;
        myTransform = Transform;
        mainCamTransform ??= SceneObject.FindTagged(GameTags.MainCamera)?.Transform;
        CameraControlComponent ??= mainCamTransform?.SceneObject.GetComponent<CameraControl>();

        weaponModels ??= GetComponentDownwards<WeaponModelList>(includeInactive: true);
        weaponModels?.SceneObject.SetActive(true);
        anim ??= GetComponentDownwards<Animator>();
        if (anim is null) return;   // nothing to drive: no model under this object
        anim.ApplyRootMotion = false;
        headBone = anim.GetBoneTransform(BodyBone.Head);
        _hasAvatar = headBone is not null;
        if (_hasAvatar)
        {
            chestBone = anim.GetBoneTransform(BodyBone.Chest);
            spineBone = anim.GetBoneTransform(BodyBone.Spine);
        }
        else Log.Error(AvatarError);

        if (CameraControlComponent is { } control)
        {
            playerObj ??= control.playerObj;
            weaponObj ??= control.weaponObj;
            control.PlayerCharacterComponent = this;
            control.PlayerCharacterObj = SceneObject;
            tpModeState = _wasThirdPerson = control.thirdPerson;
        }
        playerTransform = playerObj?.Transform;
        InputComponent ??= playerObj?.GetComponent<PlayerInputState>();
        FPSPlayerComponent ??= playerObj?.GetComponent<FPSPlayer_Krt>();
        walkerComponent ??= playerObj?.GetComponent<FPSRigidBodyWalker_Krt>();
        if (walkerComponent is { } walker)
        {
            walker.PlayerCharacterComponent = this;
            walker.PlayerCharacterObj = SceneObject;
            MouseLookComponent ??= walker.CameraObj?.GetComponent<SmoothMouseLook>();
        }
        GunSwayComponent ??= weaponObj?.GetComponentDownwards<GunSwayKrt>(includeInactive: true);
        PlayerWeaponsComponent ??= weaponObj?.GetComponent<PlayerWeapons_Krt>();
        CollectRenderers();
        MakeFirstPersonBody();
        HangWeaponModels();
        HandOverWeaponModels();
        if (playerTransform is { } body) tempBodyPosition = tempSmoothedPos = body.Position;
    }

    private void CollectRenderers()
    {
        var all = GetComponentsDownwards<MeshRenderer>(includeInactive: true);
        var list = weaponModels?.Transform;
        int own = 0, held = 0;
        foreach (var r in all)
            if (list is not null && r.Transform.IsChildOf(list)) { if (!IsMuzzleFlash(r)) held++; }
            else own++;
        AllSkinnedMeshes = new MeshRenderer[own];
        AllMeshRenderers = new MeshRenderer[held];
        own = held = 0;
        foreach (var r in all)
            if (list is not null && r.Transform.IsChildOf(list)) { if (!IsMuzzleFlash(r)) AllMeshRenderers[held++] = r; }
            else AllSkinnedMeshes[own++] = r;
    }

    private bool IsMuzzleFlash(Renderer r)
    {
        if (weaponModels is null) return false;
        foreach (var record in weaponModels.weapons)
            if (record.muzzleFlashRenderer == r) return true;
        return false;
    }

    /// <summary>The copy of the model without its weapon models and this component, head and arms shrunk, no shadow.</summary>
    private void MakeFirstPersonBody()
    {
        var list = weaponModels?.Transform;
        var listParent = list?.Parent;
        list?.SetParent(null, worldPositionStays: true);   // the copy is made without the weapon models
        _isCopy = true;
        SceneObject copy;
        try { copy = SceneObject.Copy(SceneObject, Transform.Position, Transform.Rotation, Transform.Parent); }
        finally
        {
            _isCopy = false;
            list?.SetParent(listParent, worldPositionStays: true);
        }
        copy.Name = "First-person Body";
        if (copy.GetComponent<PlayerCharacter_Krt>() is { } twin) SceneObject.DestroyImmediate(twin);
        fpBodyObj = copy;
        fpBodyTransform = copy.Transform;
        fpBodyAnim = copy.GetComponentDownwards<Animator>();
        if (fpBodyAnim is not null)
        {
            if (fpBodyController is not null) fpBodyAnim.Controller = fpBodyController;
            fpBodyAnim.ApplyRootMotion = false;
        }
        fpBodyRenderers = copy.GetComponentsDownwards<MeshRenderer>(includeInactive: true);
        fpBodySkinnedMesh = fpBodyRenderers.Length > 0 ? fpBodyRenderers[0] : null;
        foreach (var r in fpBodyRenderers) r.Shadows = ShadowMode.Off;
        if (fpBodyAnim?.GetBoneTransform(BodyBone.Head) is { } head)
        {
            head.LocalScale = new Vector3(ShrunkScale);
            if (fpBodyAnim.GetBoneTransform(BodyBone.RightUpperArm) is { } right) right.LocalScale = new Vector3(ShrunkScale);
            if (fpBodyAnim.GetBoneTransform(BodyBone.LeftUpperArm) is { } left) left.LocalScale = new Vector3(ShrunkScale);
        }
        else Log.Error(AvatarError);
        if (alternateBodyMaterial is not null && fpBodySkinnedMesh is { } mesh && materialToReplace >= 0)
        {
            var materials = mesh.Materials;
            if (materialToReplace < materials.Length)
            {
                materials[materialToReplace] = alternateBodyMaterial;
                mesh.Materials = materials;
            }
        }
        SetFirstPersonBodyShown(false);
    }

    private void HangWeaponModels()
    {
        if (weaponModels is not { } list || anim?.GetBoneTransform(BodyBone.RightHand) is not { } hand) return;
        list.Transform.SetParent(hand, worldPositionStays: false);
        list.Transform.LocalPosition = Vector3.Zero;
        list.Transform.LocalScale = Vector3.One;
        list.Transform.LocalEulerAngles = weaponModelParentAngles;
    }

    /// <summary>Hands each weapon its third-person pieces and animators, and hangs the left-hand and back models.</summary>
    private void HandOverWeaponModels()
    {
        if (weaponModels is not { } list || PlayerWeaponsComponent is not { } inventory) return;
        var leftHand = anim?.GetBoneTransform(BodyBone.LeftHand);
        // A list longer than the inventory's weapon order has records no weapon uses; they are left alone.
        int count = Math.Min(list.weapons.Length, inventory.weaponOrder.Length);
        for (int i = 0; i < count; i++)
        {
            var weapon = WeaponAt(i);
            var record = list.weapons[i];
            if (weapon is null || record is null) continue;
            weapon.PlayerModelAnim = anim;
            if (record.weaponObject is { } right)
            {
                weapon.thirdPersonSmokePos = record.muzzleSmokePos;
                weapon.TPmuzzleRenderer = record.muzzleFlashRenderer;
                weapon.shellEjectPositionTP = record.shellEjectPos;
                right.SetActive(true);
                var animator = right.GetComponentDownwards<Animator>();
                if (weapon.tpUseShotgunAnims) weapon.tpShotgunAnim = animator;
                else if (weapon.tpWeaponAnimType == 3) weapon.tpPistolAnim = animator;
                right.SetActive(false);
            }
            if (record.weaponObject2 is { } left)
            {
                left.SetActive(true);
                if (weapon.tpWeaponAnimType == WeaponBehavior_Krt.BowAnimType) weapon.tpBowAnim = left.GetComponentDownwards<Animator>();
                left.SetActive(false);
                if (leftHand is not null) left.Transform.SetParent(leftHand, worldPositionStays: true);
                var marker = left.Name == "Shield" ? Shieldposition : left.Name == "Bow" ? bowposition : null;
                if (marker is not null) left.Transform.SetPositionAndRotation(marker.Transform.Position, marker.Transform.Rotation);
            }
            if (record.weaponObjectBack is { } back)
            {
                back.SetActive(false);
                if (chestBone is not null) back.Transform.SetParent(chestBone, worldPositionStays: true);
                if (back.Name == "Quiver" && Quiverposition is { } q) back.Transform.SetPositionAndRotation(q.Transform.Position, q.Transform.Rotation);
            }
        }
    }

    private WeaponBehavior_Krt? WeaponAt(int number)
    {
        if (PlayerWeaponsComponent is not { } inventory) return null;
        if (number < inventory.weaponBehaviors.Length && inventory.weaponBehaviors[number] is { } w) return w;
        return number < inventory.weaponOrder.Length ? inventory.weaponOrder[number]?.GetComponent<WeaponBehavior_Krt>() : null;
    }

    /// <summary>Shows the third-person models of the weapon in hand and hides the others (nothing when they already show).</summary>
    public void SelectCurrentWeapon()
    {
        if (PlayerWeaponsComponent is not { } inventory || weaponModels is not { } list) return;
        int current = inventory.currentWeapon;
        if (lastWeapon == current) return;
        bool offhand = inventory.offhandThrowActive;
        for (int i = 0; i < list.weapons.Length; i++)
        {
            var record = list.weapons[i];
            if (record is null) continue;
            if (i == current)
            {
                int type = WeaponBehaviorComponent?.tpWeaponAnimType ?? 0;
                record.weaponObject?.SetActive(type != WeaponBehavior_Krt.BowAnimType);
                record.weaponObject2?.SetActive(true);
                record.weaponObjectBack?.SetActive(true);
                SetInt(BodyAnimations.WeaponType, type);
                lastWeapon = current;
            }
            else
            {
                record.weaponObject?.SetActive(false);
                if (offhand) continue;
                record.weaponObject2?.SetActive(false);
                record.weaponObjectBack?.SetActive(false);
            }
        }
    }

    /// <summary>Every third-person weapon model is hidden (at death).</summary>
    private void HideAllWeaponModels()
    {
        if (weaponModels is null) return;
        foreach (var record in weaponModels.weapons)
        {
            if (record is null) continue;
            record.weaponObject?.SetActive(false);
            record.weaponObject2?.SetActive(false);
            record.weaponObjectBack?.SetActive(false);
        }
    }

    private void SetFirstPersonBodyShown(bool shown)
    {
        foreach (var r in fpBodyRenderers)
            if (r.Enabled != shown) r.Enabled = shown;
    }

    private void SetFloat(string name, float value) { anim?.SetFloat(name, value); fpBodyAnim?.SetFloat(name, value); }
    private void SetFloat(string name, float value, float damp, float dt)
    {
        anim?.SetFloat(name, value, damp, dt);
        fpBodyAnim?.SetFloat(name, value, damp, dt);
    }
    private void SetInt(string name, int value) { anim?.SetInteger(name, value); fpBodyAnim?.SetInteger(name, value); }
    private void SetBool(string name, bool value) { anim?.SetBool(name, value); fpBodyAnim?.SetBool(name, value); }
}
