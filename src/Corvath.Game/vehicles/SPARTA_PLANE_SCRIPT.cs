using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;

namespace Corvath.Game.Vehicles;

/// <summary>
/// Flies the aircraft: throttle, roll, pitch and yaw from the sticks and buttons, a drag that slows it, a least
/// flying speed once airborne, the landing gear and weapons bay, the exhaust, the engine's pitch and the chase
/// camera's rig. Speeds and turns are per frame (the window runs at 60 Hz); the aircraft flies along its own x
/// axis, nose toward −x. Touching anything puts it back at its start point, still.
/// </summary>
public sealed class SPARTA_PLANE_SCRIPT : Logic, IStartHook, IFrameHook, IContactBeginHook
{
    // Input names (entries of the bindings file).
    public const string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";
    public const string BayButton = "xbox x button", BrakeButton = "xbox a button", ThrottleButton = "xbox y button";
    public const string YawLeftButton = "xbox left bumper", YawRightButton = "xbox right bumper";
    public const string GearAxis = "Dpad down button";
    public const string LookAcrossAxis = "Horizontal right stick", LookUpAxis = "Vertical right stick";

    // Parameters the aircraft's and the cannons' animation graphs offer.
    public const string PitchFloat = "SPARTA PLANE PITCH FLOAT", RollFloat = "SPARTA PLANE ROLL FLOAT";
    public const string FlyingFastBool = "SPARTA PLANE IF FLYING FAST", WeaponsDoorBool = "SPARTA PLANE WEAPONS DOOR BOOL";
    public const string CannonBool = "SPARTA CANNON BOOL", YawLeftBool = "SPARTA PLANE YAW LEFT BOOL", YawRightBool = "SPARTA PLANE YAW RIGHT BOOL";
    public const string ExhaustBool = "SPARTA PLANE EXAUST BOOL", WheelsBool = "SPARTA PLANE WHEELS BOOL";

    // Objects looked up by name at start.
    public const string CannonName1 = "SPARTA CANNON ANIMATED", CannonName2 = "SPARTA CANNON ANIMATED (1)";
    public const string CameraRigName = "sparta plane main camera parent object";

    /// <summary>Where a contact puts the aircraft back.</summary>
    public static readonly Vector3 StartPoint = new(203f, 55f, 180f);
    /// <summary>Once airborne the aircraft never flies slower than this (per frame, forward being negative).</summary>
    public const float FlyingSpeed = -0.08f;

    public Animator? anim;
    public SceneObject? spartacannon1, spartacannon2;
    public Animator? spartacannonanim1, spartacannonanim2;
    public SceneObject? plane_camera_parent;
    public AudioSource? plane_audio;
    /// <summary>Extra effect the exhaust level drives (its emission follows <see cref="exaustfloat"/>); optional.</summary>
    public ParticleSystem? exhaust_particles;
    public float exhaust_emission_per_level = 60f;

    public float forward_speed;
    public float forward_constant;
    public float max_speed = -0.5f;
    public float stall_speed = -0.15f;
    public float roll_speed, pitch_speed, yaw_speed;
    public float gyroX, gyroY, gyrotiming;
    public bool is_flying, is_accelerating;
    public int xbutton_current;
    public bool xbutton_ready = true;
    public float delaytime_forcannonweapondoor;
    public float dpad_down_current;
    public int dpad_down_select;
    public bool dpad_down_ready = true;
    public float dpad_down_delaytime;
    public float exaustfloat;
    public float plane_enginesound_pitch = 1f;
    public float plane_pitch_volume = 0.2f;
    public float camera_multiplier = 179f;

    /// <summary>The pitch asked of the engine sound this frame (the mixer plays at most 3×).</summary>
    public float EnginePitch { get; private set; } = 2f;
    /// <summary>How many times a contact has put the aircraft back.</summary>
    public int Resets { get; private set; }

    private const float GyroPeriod = 0.05f;

    public void OnStarted()
    {
        anim ??= GetComponentDownwards<Animator>();
        spartacannon1 ??= SceneObject.Find(CannonName1);
        spartacannon2 ??= SceneObject.Find(CannonName2);
        spartacannonanim1 ??= spartacannon1?.GetComponentUpwards<Animator>();
        spartacannonanim2 ??= spartacannon2?.GetComponentUpwards<Animator>();
        plane_camera_parent ??= SceneObject.Find(CameraRigName);
        plane_audio ??= GetComponent<AudioSource>();
        if (plane_audio.Alive())
        {
            plane_audio!.Loop = true;
            plane_audio.Pitch = plane_enginesound_pitch + 1f;
            plane_audio.Volume = plane_pitch_volume;
            if (!plane_audio.IsPlaying) plane_audio.Play();
        }
    }

    public void OnFrame()
    {
        // A frozen world holds the aircraft where it is (its motion is per frame, not per second).
        if (Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;
        var t = Transform;

        t.Rotate(new Vector3(roll_speed, yaw_speed, pitch_speed), Space.Self);

        float h = PlayerInput.Axis(HorizontalAxis), v = PlayerInput.Axis(VerticalAxis);
        gyroX = v;
        gyroY = h;
        roll_speed = 2f * h;
        pitch_speed = v;

        gyrotiming += dt;
        if (gyrotiming >= GyroPeriod)
        {
            gyrotiming = 0f;
            SetFloat(anim, PitchFloat, gyroX);
            SetFloat(anim, RollFloat, gyroY);
            SetBool(anim, FlyingFastBool, forward_speed <= stall_speed);
            gyroX = Math.Clamp(gyroX, -1f, 1f);
            gyroY = Math.Clamp(gyroY, -1f, 1f);
        }

        WeaponsBay();
        Yaw();
        Exhaust();
        Speed(dt);
        Throttle();
        LandingGear();
        EngineSound(dt);
        CameraRig();
    }

    private void WeaponsBay()
    {
        bool held = PlayerInput.IsButtonHeld(BayButton);
        if (held && xbutton_ready)
        {
            xbutton_current = xbutton_current == 0 ? 1 : 0;
            xbutton_ready = false;
        }
        if (!held) xbutton_ready = true;
        delaytime_forcannonweapondoor -= 0.1f;
        if (!held) return;
        if (xbutton_current == 1)
        {
            SetBay(true);
            delaytime_forcannonweapondoor = 0.5f;
        }
        else if (delaytime_forcannonweapondoor < 0f)
        {
            SetBay(false);
            delaytime_forcannonweapondoor = 0f;
        }
    }

    private void SetBay(bool open)
    {
        SetBool(anim, WeaponsDoorBool, open);
        SetBool(spartacannonanim1, CannonBool, open);
        SetBool(spartacannonanim2, CannonBool, open);
    }

    private void Yaw()
    {
        bool left = PlayerInput.IsButtonHeld(YawLeftButton), right = PlayerInput.IsButtonHeld(YawRightButton);
        SetBool(anim, YawLeftBool, left);
        SetBool(anim, YawRightBool, right);
        if (left) yaw_speed = -0.2f;
        if (right) yaw_speed = 0.2f;
        if (!left && !right) yaw_speed = 0f;
    }

    private void Exhaust()
    {
        if (PlayerInput.IsButtonHeld(ThrottleButton)) { if (exaustfloat < 2f) exaustfloat += 0.1f; }
        else if (exaustfloat > 0.1f) exaustfloat -= 0.2f;
        if (exaustfloat > 1.3f) SetBool(anim, ExhaustBool, true);
        else if (exaustfloat < 1.3f) SetBool(anim, ExhaustBool, false);
        if (exhaust_particles.Alive()) exhaust_particles!.EmissionRate = MathF.Max(0f, exaustfloat - 0.2f) * exhaust_emission_per_level;
    }

    private void Speed(float dt)
    {
        forward_speed += forward_constant * dt;
        Transform.Translate(new Vector3(forward_speed, 0f, 0f), Space.Self);
        if (forward_speed < FlyingSpeed) is_flying = true;
        else if (is_flying) forward_speed = FlyingSpeed;
        forward_speed = Math.Clamp(forward_speed, max_speed, 0f);
    }

    private void Throttle()
    {
        bool brake = PlayerInput.IsButtonHeld(BrakeButton), throttle = PlayerInput.IsButtonHeld(ThrottleButton);
        if (brake && forward_speed < 0.08f)
        {
            forward_constant += 0.0005f;
            is_accelerating = false;
        }
        if (throttle && forward_speed > max_speed)
        {
            forward_constant -= 0.001f;
            is_accelerating = true;
        }
        if (!brake && !throttle)
        {
            forward_constant = 0f;
            is_accelerating = false;
            // Drag eases it toward a stop and no further: never backwards.
            if (forward_speed < 0f) forward_speed = MathF.Min(0f, forward_speed + 0.0001f);
        }
    }

    private void LandingGear()
    {
        dpad_down_current = PlayerInput.RawAxis(GearAxis);
        if (dpad_down_delaytime > 0f) dpad_down_delaytime -= 0.02f;
        if (dpad_down_delaytime <= 0f && MathF.Abs(dpad_down_current) < 0.001f) dpad_down_ready = true;
        if (dpad_down_current <= -0.999f && dpad_down_ready)
        {
            bool down = dpad_down_select != 0;
            SetBool(anim, WheelsBool, down);
            dpad_down_select = down ? 0 : 1;
            dpad_down_ready = false;
            dpad_down_delaytime = 1f;
        }
    }

    private void EngineSound(float dt)
    {
        EnginePitch = plane_enginesound_pitch + 1f;
        if (plane_audio.Alive())
        {
            plane_audio!.Pitch = EnginePitch;
            plane_audio.Volume = plane_pitch_volume;
        }
        if (!is_flying) return;
        if (is_accelerating) { if (plane_enginesound_pitch < 2.1f) plane_enginesound_pitch += 0.8f * dt; }
        else if (plane_enginesound_pitch > 1.5f) plane_enginesound_pitch -= 0.8f * dt;
    }

    private void CameraRig()
    {
        camera_multiplier = 179f;
        if (!plane_camera_parent.Alive()) return;
        var rig = plane_camera_parent!.Transform;
        var angles = Transform.EulerAngles;
        rig.Position = Transform.LocalPosition;
        rig.EulerAngles = new Vector3(angles.X,
            angles.Y + camera_multiplier * PlayerInput.Axis(LookAcrossAxis),
            angles.Z + camera_multiplier * PlayerInput.Axis(LookUpAxis));
    }

    public void OnContactBegin(Collision collision) => ResetToStart();

    /// <summary>Back to the start point, level and still: speed, airborne flag and the body's velocities cleared.</summary>
    public void ResetToStart()
    {
        var body = GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = true;
        forward_speed = 0f;
        is_flying = false;
        Transform.Position = StartPoint;
        Transform.EulerAngles = Vector3.Zero;
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Resets++;
    }

    private static void SetFloat(Animator? a, string name, float value) { if (a.Alive()) a!.SetFloat(name, value); }
    private static void SetBool(Animator? a, string name, bool value) { if (a.Alive()) a!.SetBool(name, value); }
}
