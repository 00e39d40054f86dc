using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// Plays one footstep per footfall, chosen by what the player stands on (the ground object's tag, which the
/// walker's slope ray writes into <see cref="materialType"/>), and holds the landing clips the walker plays.
/// Crawling, ladders and water have their own sounds. The footfalls come from a stride timer here: every time the
/// body has covered one stride of its current gait (walk, sprint, crouch, prone, climb, wade) it calls
/// <see cref="FootstepSfx"/>, so faster gaits step more often. A camera animation event may call
/// <see cref="FootstepSfx"/> directly instead; then set <see cref="useStrideTimer"/> off.
/// Sits on the camera rig; its own audio source is added to the player body at start.
/// </summary>
public sealed class Footsteps_Krt : Logic, IStartHook, IFrameHook
{
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public PlayerInputState? InputComponent;
    public SceneObject? playerObj;

    /// <summary>Tag of the ground object, written by the walker's slope probe; steps go by its <see cref="Surface"/>.</summary>
    public string materialType = "";
    public float volumeAmt = 1f;
    /// <summary>The last clip chosen; replayed when a surface has no clips of its own.</summary>
    public AudioClip? footStepClip;
    /// <summary>The ground under the player is terrain, written by the walker. Our terrain has no texture
    /// layers, so it sounds like its first layer: dirt.</summary>
    public bool onTerrain;

    public float dirtStepVol = 1f, stoneStepVol = 1f, grassStepVol = 1f, gravelStepVol = 1f, sandStepVol = 1f;
    public AudioClip[] dirtSteps = [], stoneSteps = [], grassSteps = [], gravelSteps = [], sandSteps = [];
    public float defaultStepVol = 1f, woodStepVol = 1f, metalStepVol = 1f;
    public AudioClip[] defaultSteps = [], woodSteps = [], metalSteps = [];
    public float waterSoundVol = 1f, climbSoundVol = 1f, proneStepVol = 1f;
    public AudioClip[] waterSounds = [], climbSounds = [], proneSteps = [];

    /// <summary>Landing sounds the walker picks by the ground's tag.</summary>
    public AudioClip? dirtLand, metalLand, woodLand, waterLand, stoneLand;

    public AudioSource? aSource;

    // ---- stride timer ----
    /// <summary>Off when an animation event calls <see cref="FootstepSfx"/> instead.</summary>
    public bool useStrideTimer = true;
    /// <summary>Metres covered per footfall in each gait. Longer sprint strides still come faster than walking
    /// ones because the body moves more than twice as fast.</summary>
    public float walkStride = 2f, sprintStride = 3f, crouchStride = 1.4f, proneStride = 1.2f, climbStride = 0.6f, waterStride = 2.2f;
    /// <summary>Distance covered since the last footfall.</summary>
    public float strideDistance;

    /// <summary>Called with the clip and volume of every footstep played; for meters, subtitles and tests.</summary>
    public event Action<AudioClip, float>? StepPlayed;

    public void OnStarted()
    {
        playerObj ??= FPSWalkerComponent?.SceneObject ?? SceneObject.FindTagged(GameTags.Player);
        if (playerObj is { } body)
        {
            FPSWalkerComponent ??= body.GetComponent<FPSRigidBodyWalker_Krt>();
            FPSPlayerComponent ??= body.GetComponent<FPSPlayer_Krt>();
            InputComponent ??= body.GetComponent<PlayerInputState>();
            aSource = body.AddComponent<AudioSource>();
            aSource.SpatialBlend = 0f;
            aSource.PlayOnAwake = false;
        }
        else Log.Warn($"{SceneObject.Name}: no player object found; footsteps stay silent.");
    }

    // PERF: runs every frame; reads fields only, no allocation.
    public void OnFrame()
    {
        if (!useStrideTimer || FPSWalkerComponent is not { } walker || InputComponent is not { } input) return;
        bool moving = input.moveX != 0f || input.moveY != 0f;
        bool onFoot = walker.grounded || walker.climbing || walker.inWater;
        if (!moving || !onFoot)
        {
            // Half a stride in hand, so the first step after starting off comes quickly.
            strideDistance = 0.5f * CurrentStride(walker);
            return;
        }
        Vector3 v = walker.velocity;
        float speed = walker.climbing ? v.Length() : MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        strideDistance += speed * Time.DeltaTime;
        float stride = CurrentStride(walker);
        if (strideDistance < stride) return;
        strideDistance -= stride;
        if (strideDistance > stride) strideDistance = 0f; // a teleport or a frame hitch is not a run of steps
        FootstepSfx();
    }

    private float CurrentStride(FPSRigidBodyWalker_Krt walker)
    {
        float s = walker.climbing ? climbStride
            : walker.prone ? proneStride
            : walker.crouched ? crouchStride
            : walker.inWater ? waterStride
            : walker.sprintActive ? sprintStride
            : walkStride;
        return Math.Max(0.05f, s);
    }

    /// <summary>Plays one footstep for the current surface and gait. Silent while dead or when no movement is held.</summary>
    public void FootstepSfx()
    {
        if (FPSWalkerComponent is not { } walker || InputComponent is not { } input) return;
        if (FPSPlayerComponent is { } player && PlayerLife.IsDead(player.hitPoints)) return;
        if (input.moveX == 0f && input.moveY == 0f) return;

        if (walker.prone) { PlayFrom(proneSteps, proneStepVol); return; }
        if (walker.climbing)
        {
            if (!walker.noClimbingSfx) PlayFrom(climbSounds, climbSoundVol);
            return;
        }
        if (walker.inWater)
        {
            PlayFrom(waterSounds, walker.holdingBreath ? waterSoundVol * 0.5f : waterSoundVol);
            return;
        }
        // Shortly after a landing the walker has already played the landing sound.
        if (!walker.grounded || Time.Now <= walker.landStartTime + 0.3f) return;

        if (onTerrain) Choose(dirtSteps, dirtStepVol);
        else
        {
            switch (Surfaces.FromTag(materialType))
            {
                case Surface.Wood: Choose(woodSteps, woodStepVol); break;
                case Surface.Sand: Choose(sandSteps, sandStepVol); break;
                case Surface.Grass: Choose(grassSteps, grassStepVol); break;
                case Surface.Stone: Choose(stoneSteps, stoneStepVol); break;
                case Surface.Metal: Choose(metalSteps, metalStepVol); break;
                case Surface.Dirt: Choose(dirtSteps, dirtStepVol); break;
                case Surface.Gravel: Choose(gravelSteps, gravelStepVol); break;
                // Water, glass and flesh underfoot have no steps of their own.
                default: Choose(defaultSteps, defaultStepVol); break;
            }
        }
        if (footStepClip is not null) Play(footStepClip, volumeAmt);
    }

    /// <summary>An empty list keeps the previous clip and volume.</summary>
    private void Choose(AudioClip[]? clips, float volume)
    {
        if (clips is null || clips.Length == 0) return;
        footStepClip = clips[Engine.Random.Range(0, clips.Length)];
        volumeAmt = volume;
    }

    private void PlayFrom(AudioClip[]? clips, float volume)
    {
        if (clips is null || clips.Length == 0) return;
        var clip = clips[Engine.Random.Range(0, clips.Length)];
        if (clip is not null) Play(clip, volume);
    }

    // A new step cuts the previous one off.
    private void Play(AudioClip clip, float volume)
    {
        if (aSource is { } src)
        {
            src.Clip = clip;
            src.Volume = volume;
            src.Play();
        }
        StepPlayed?.Invoke(clip, volume);
    }
}
