using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>
/// The player's weapon inventory, on the weapon holder under the main camera. Every first-person weapon object
/// hangs under the holder and is listed once in <see cref="weaponOrder"/>; its index is its weapon number, 0 being
/// the empty hands and <see cref="backupWeapon"/> the fallback weapon. Each frame the inventory turns the player's
/// presses into selections (next, previous, number keys, holster, grenade type, off-hand throw, drop, and the drop
/// at death); <see cref="SelectWeapon"/> lowers the old weapon and raises the new one. Split by concern: the frame
/// routine (<c>.Frame.cs</c>), the selection routine (<c>.Select.cs</c>) and dropping (<c>.Drop.cs</c>).
/// A holder with fewer than two weapon objects (a rig not yet equipped) stays idle and only follows the camera.
/// </summary>
public sealed partial class PlayerWeapons_Krt : Logic, ICreateHook, IFrameHook, IAfterFrameHook
{
    public SceneObject? playerObj;
    public SceneObject? cameraObj;
    public PlayerInputState? InputComponent;
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public WeaponBehavior_Krt? CurrentWeaponBehaviorComponent;
    public Ironsights_Krt? IronsightsComponent;
    public CameraControl? CameraControlComponent;
    /// <summary>Animator of the weapon being switched away from.</summary>
    public Animator? WeaponObjAnimatorComponent;
    /// <summary>Animator of the weapon handled in the current pass.</summary>
    public Animator? CurWeaponObjAnimatorComponent;
    /// <summary>Animator of the main camera.</summary>
    public Animator? CameraAnimatorComponent;
    /// <summary>Weapon raised at creation if owned.</summary>
    public int firstWeapon;
    /// <summary>Most counted weapons the player may own.</summary>
    public int maxWeapons = 10;
    /// <summary>Fallback weapon number: never dropped alive, never counted.</summary>
    public int backupWeapon = 1;
    /// <summary>Weapon number of the current grenade type.</summary>
    public int grenadeWeapon;
    /// <summary>Owned counted weapons at numbers 1 and up.</summary>
    public int totalWeapons;
    /// <summary>Weapon number in hand.</summary>
    public int currentWeapon;
    /// <summary>Index into <see cref="grenadeOrder"/> of the current grenade type.</summary>
    public int currentGrenade;
    /// <summary>Every weapon object of the player; its index is the weapon number, 0 the empty hands.</summary>
    public SceneObject[] weaponOrder = [];
    /// <summary>Every weapon behaviour under the holder, inactive ones included.</summary>
    public WeaponBehavior_Krt[] weaponBehaviors = [];
    /// <summary>Grenade weapon objects, in the order the grenade-select press cycles through them.</summary>
    public SceneObject[] grenadeOrder = [];
    public Transform myTransform = null!;
    public Transform? mainCamTransform;
    /// <summary>Muzzle flash colour for shots under water.</summary>
    public Color waterMuzzleFlashColor = new(0.4f, 0.6f, 0.8f, 0.5f);
    /// <summary>Game time at which the last selection began.</summary>
    public float switchTime;
    /// <summary>Game time at which the weapon last entered or left its sprint pose (the weapon writes it).</summary>
    public float sprintSwitchTime;
    /// <summary>A switch is in progress.</summary>
    public bool switching;
    /// <summary>A grenade type change is being shown.</summary>
    public bool displayingGrenade;
    public float grenDisplayTime;
    /// <summary>The sprint pose is changing.</summary>
    public bool sprintSwitching;
    /// <summary>Set by the camera hand-off to put the weapon back to idle.</summary>
    public bool cameraToggleState;
    /// <summary>A weapon was just dropped and the next counted weapon must be taken.</summary>
    public bool dropWeapon;
    /// <summary>The weapon has been dropped at death (once per life).</summary>
    public bool deadDropped;
    /// <summary>Sound of a weapon change.</summary>
    public AudioClip? changesnd;
    /// <summary>The holder's effects source was paused by a pause of the game.</summary>
    public bool audioPaused;
    /// <summary>The holder's audio sources; entry 1 is the weapons' effects source.</summary>
    public AudioSource[] aSources = [];
    /// <summary>Flat source on the player body that plays <see cref="changesnd"/>.</summary>
    public AudioSource? aSource;
    public Transform? sunLightObj;
    /// <summary>Weapon tint in shade.</summary>
    public Color shadeColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Weapon number to return to after a grenade.</summary>
    public int prevWepToGrenIndex;
    /// <summary>An off-hand grenade is being pulled.</summary>
    public bool pullGrenadeState;
    /// <summary>The off-hand grenade has left the hand (the weapon sets it).</summary>
    public bool grenadeThrownState;
    /// <summary>An off-hand throw is under way.</summary>
    public bool offhandThrowActive;
    public WeaponBehavior_Krt? GrenadeWeaponBehaviorComponent;
    /// <summary>How long spent shells stay parented (read by the shell casings): hip, deadzone aiming, bullet time.</summary>
    public float shellParentTime = 0.5f, shellDzParentTime = 0.1f, shellBtParentTime = 0.2f;

    // The switch windows and the grenade display, in seconds.
    public const float SwitchLength = 0.87f, OffhandReturnHead = 0.5f, GrenadeDisplayLength = 2f,
        GrenadeReturnDelay = 1f, SprintSwitchLength = 0.44f, LowerWait = 0.2f;
    /// <summary>Scene time before which no input is read and selections raise at once.</summary>
    public const float InputDelay = 2f;
    /// <summary>Scene time before which a selection plays no change sound.</summary>
    public const float SoundDelay = 1f;

    private WeaponBehavior_Krt? _backupBehavior;
    private WeaponBehavior_Krt?[] _behaviorOf = [];

    /// <summary>The holder has what it needs to run: slot 0 and the backup weapon at least.</summary>
    public bool IsEquipped => weaponOrder.Length >= 2;

    /// <summary>Number of the last weapon slot.</summary>
    public int LastWeapon => weaponOrder.Length - 1;

    public void OnCreated()
    {
        myTransform = Transform;
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        mainCamTransform = cam?.Transform ?? Transform.Parent ?? mainCamTransform;
        CameraControlComponent = cam?.GetComponent<CameraControl>() ?? CameraControlComponent;
        playerObj = CameraControlComponent?.playerObj ?? SceneObject.FindTagged(GameTags.Player) ?? playerObj;
        cameraObj = mainCamTransform?.Parent?.SceneObject ?? cameraObj;
        if (playerObj is { } body)
        {
            InputComponent = body.GetComponent<PlayerInputState>() ?? InputComponent;
            FPSWalkerComponent = body.GetComponent<FPSRigidBodyWalker_Krt>() ?? FPSWalkerComponent;
            FPSPlayerComponent = body.GetComponent<FPSPlayer_Krt>() ?? FPSPlayerComponent;
            IronsightsComponent = body.GetComponent<Ironsights_Krt>() ?? IronsightsComponent;
        }

        weaponBehaviors = GetComponentsDownwards<WeaponBehavior_Krt>(includeInactive: true);
        aSources = GetComponents<AudioSource>();
        if (playerObj is { } owner)
        {
            aSource = owner.AddComponent<AudioSource>();
            aSource.SpatialBlend = 0f;
            aSource.PlayOnAwake = false;
        }

        if (weaponOrder.Length == 1)
            Engine.Log.Warn($"'{Name}' has one weapon object; the inventory needs the empty hands and a backup weapon and stays idle.");
        if (!IsEquipped) return;

        _behaviorOf = new WeaponBehavior_Krt?[weaponOrder.Length];
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            _behaviorOf[i] = weaponOrder[i]?.GetComponent<WeaponBehavior_Krt>();
            if (_behaviorOf[i] is { } b) b.weaponNumber = i;
        }
        CurrentWeaponBehaviorComponent = BehaviorAt(Math.Clamp(firstWeapon, 0, LastWeapon));
        _backupBehavior = BehaviorAt(backupWeapon);

        currentGrenade = 0;
        GrenadeWeaponBehaviorComponent = grenadeOrder.Length > 0 ? grenadeOrder[0]?.GetComponent<WeaponBehavior_Krt>() : null;
        if (GrenadeWeaponBehaviorComponent is { } grenade) grenadeWeapon = grenade.weaponNumber;

        bool ownsFirst = BehaviorAt(firstWeapon) is { haveWeapon: true };
        StartRoutine(SelectWeapon(ownsFirst ? firstWeapon : 0));

        if (_backupBehavior is { } backup)
        {
            backup.droppable = false;
            backup.addsToTotalWeaps = false;
        }
        UpdateTotalWeapons();

        if (sunLightObj is null)
            foreach (var light in Light.All)
                if (light.Type == LightType.Directional && light.SceneObject.ActiveInHierarchy)
                {
                    sunLightObj = light.Transform;
                    break;
                }
    }

    /// <summary>The holder rides with the main camera.</summary>
    public void OnAfterFrame()
    {
        if (mainCamTransform is { } cam) myTransform.Position = cam.Position;
    }

    /// <summary>Recounts <see cref="totalWeapons"/>: owned weapons from number 1 up that count toward the total.</summary>
    public void UpdateTotalWeapons()
    {
        int n = 0;
        for (int i = 1; i < weaponOrder.Length; i++)
            if (BehaviorAt(i) is { haveWeapon: true, addsToTotalWeaps: true }) n++;
        totalWeapons = n;
    }

    /// <summary>Every weapon owned with a full reserve (the options menu's "Give All Weapons").</summary>
    public void GiveAllWeaponsAndAmmo()
    {
        foreach (var w in weaponBehaviors)
        {
            w.haveWeapon = true;
            w.ammo = w.maxAmmo;
        }
        UpdateTotalWeapons();
    }

    /// <summary>The behaviour of weapon <paramref name="number"/>, or null for a number with no weapon.</summary>
    public WeaponBehavior_Krt? BehaviorAt(int number) =>
        (uint)number < (uint)_behaviorOf.Length ? _behaviorOf[number] : null;

    /// <summary>Sets a trigger on an animator that declares it; an absent animator or trigger is passed over.</summary>
    private static void Trigger(Animator? animator, string trigger)
    {
        if (animator is not null && animator.HasParameter(trigger)) animator.SetTrigger(trigger);
    }

    private static float Now => Time.Now;

    /// <summary>Seconds since the level was loaded.</summary>
    private static float SinceLoad => Time.SceneTime;
}
