using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// The heartbeat the player hears at low health: a looping beat on its own flat source that starts once health
/// falls to <see cref="startHealth"/>, grows louder toward death and stops at death or when health recovers.
/// </summary>
public sealed class PlayerHeartbeat : Logic, IStartHook, IFrameHook
{
    public FPSPlayer_Krt? player;
    public AudioClip? heartbeat;
    public float startHealth = FPSPlayer_Krt.HealthRed;
    public float minVolume = 0.35f, maxVolume = 1f;
    public AudioSource? source;

    public void OnStarted()
    {
        player ??= GetComponent<FPSPlayer_Krt>();
        if (source is null && heartbeat is not null)
        {
            source = SceneObject.AddComponent<AudioSource>();
            source.SpatialBlend = 0f;
            source.Loop = true;
            source.Clip = heartbeat;
        }
    }

    public void OnFrame()
    {
        if (player is null || source is null) return;
        float hp = player.hitPoints;
        bool beat = PlayerLife.IsAlive(hp) && hp <= startHealth;
        if (!beat)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        source.Volume = Mathx.Lerp(maxVolume, minVolume, Mathx.InverseLerp(PlayerLife.DeathThreshold, startHealth, hp));
        source.Pitch = Time.TimeScale > 0f ? 1f : 0f;
        if (!source.IsPlaying) source.Play();
    }
}
