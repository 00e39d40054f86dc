using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Audio;

// One-shots at a point in space that belong to no source: impacts, breaking glass, the player's own sounds
// played "at the camera". They keep their position, follow the listener as it moves, and stop with the scene.
public sealed partial class AudioSystem
{
    private struct PointSound
    {
        public Voice Voice;
        public Vector3 Position;
        public float Volume, SpatialBlend, MinDistance, MaxDistance;
        public Rolloff Rolloff;
        public AudioGroup Group;
    }

    private readonly List<PointSound> _points = new(AudioMixer.SpareVoices);

    /// <summary>Plays a clip once at a world position. Returns false (and plays nothing) without a clip.</summary>
    public bool PlayAt(AudioClip? clip, Vector3 position, float volume = 1f, float spatialBlend = 1f, float pitch = 1f,
        float minDistance = 1f, float maxDistance = 500f, Rolloff rolloff = Rolloff.Logarithmic, AudioGroup group = AudioGroup.Effects)
    {
        if (clip is null) return false;
        var p = new PointSound
        {
            Position = position, Volume = Math.Clamp(volume, 0f, 4f), SpatialBlend = spatialBlend,
            MinDistance = minDistance, MaxDistance = maxDistance, Rolloff = rolloff, Group = group,
        };
        var (l, r) = Gains(p, Listener);
        double? at = Mixer.DeviceDriven ? null : _engine.Time.AudioClock;
        p.Voice = Mixer.Begin(clip, at, pitch, false, l, r);
        _points.Add(p);
        return true;
    }

    /// <summary>Point sounds still playing.</summary>
    public int PointSoundCount
    {
        get
        {
            int n = 0;
            lock (Mixer.Gate) foreach (var p in _points) if (!p.Voice.Done) n++;
            return n;
        }
    }

    private (float l, float r) Gains(in PointSound p, in ListenerPose listener) =>
        Spatial.Gains(p.Volume * MasterVolume * GroupVolume(p.Group), 0f, p.SpatialBlend, p.Position, listener,
            p.MinDistance, p.MaxDistance, p.Rolloff);

    private void UpdatePointSounds(in ListenerPose listener)
    {
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            var p = _points[i];
            var (l, r) = Gains(p, listener);
            lock (Mixer.Gate)
            {
                if (p.Voice.Done)
                {
                    Mixer.Release(p.Voice);
                    _points.RemoveAt(i);
                    continue;
                }
                p.Voice.GainL = l;
                p.Voice.GainR = r;
            }
        }
    }

    private void StopPointSounds()
    {
        lock (Mixer.Gate)
            foreach (var p in _points)
            {
                p.Voice.Done = true;
                Mixer.Release(p.Voice);
            }
        _points.Clear();
    }
}

/// <summary>
/// The kit's positional sound player: one-shots at a point through the current engine's audio system.
/// Does nothing without a clip; the audio system is installed silent if the host has not installed one.
/// </summary>
public static class PositionalSound
{
    /// <summary>The player's form: volume, spatial blend (0 = flat), pitch and a distance range.</summary>
    public static void Play(AudioClip? clip, Vector3 position, float volume = 1f, float spatialBlend = 0f, float pitch = 1f,
        float minDistance = 1f, float maxDistance = 500f) =>
        Audio()?.PlayAt(clip, position, volume, spatialBlend, pitch, minDistance, maxDistance);

    /// <summary>The weapons' form: fully positional, full volume within 3 m, fading out toward 500 m.</summary>
    public static void PlayAt(AudioClip? clip, Vector3 position, float volume = 1f) =>
        Audio()?.PlayAt(clip, position, volume, 1f, 1f, 3f, 500f);

    private static AudioSystem? Audio() => EngineContext.CurrentOrNull is { } e ? AudioSystem.For(e) : null;
}

/// <summary>A component that plays its clip once at its own position (or at a given one) without a source of its own.</summary>
public sealed class PositionalSoundPlayer : Logic
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float SpatialBlend { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public float MinDistance { get; set; } = 3f;
    public float MaxDistance { get; set; } = 500f;

    public void Play() => PlayAt(Transform.Position);

    public void PlayAt(Vector3 position) =>
        AudioSystem.For(Engine).PlayAt(Clip, position, Volume, SpatialBlend, Pitch, MinDistance, MaxDistance);
}
