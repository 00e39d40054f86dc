using Corvath.Engine.Core;

namespace Corvath.Engine.Audio;

/// <summary>
/// Plays clips from an object: one main clip (play, play at a time on the audio clock, pause, stop, loop, position)
/// and any number of overlapping one-shots. Volume, pitch, pan and the 3D settings are read every frame, so
/// changing them affects what is already playing. A disabled or destroyed source stops.
/// </summary>
public sealed class AudioSource : Logic, IEnableHook, IDisableHook, ICopyHook
{
    private Voice? _main;
    private List<Voice> _oneShots = new(2);
    private bool _paused;

    public AudioClip? Clip { get; set; }
    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }
    private float _volume = 1f;
    /// <summary>Playback speed and pitch together; 0 holds the sound still.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 3f); }
    private float _pitch = 1f;
    /// <summary>-1 left .. 1 right, for the flat part of the sound.</summary>
    public float PanStereo { get; set; }
    /// <summary>0 flat (same everywhere) .. 1 fully positional.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public Rolloff Rolloff { get; set; } = Rolloff.Logarithmic;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Starts the clip when the source is first enabled. Off by default: game code starts its sounds.</summary>
    public bool PlayOnAwake { get; set; }
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    private bool _awakePlayed;

    private AudioSystem? System => HasObject ? AudioSystem.For(Engine) : null;

    public void OnEnabled()
    {
        System?.AddSource(this);
        if (PlayOnAwake && !_awakePlayed) { _awakePlayed = true; Play(); }
    }

    public void OnDisabled()
    {
        Stop();
        System?.RemoveSource(this);
    }

    public void OnCopied(Component source)
    {
        _main = null;
        _oneShots = new List<Voice>(2);
        _paused = false;
        _awakePlayed = false;
    }

    /// <summary>
    /// Starts the clip from the beginning, cutting the previous play of it (one-shots go on). On a paused source
    /// it resumes instead.
    /// </summary>
    public void Play()
    {
        if (_paused) { UnPause(); return; }
        StartMain(null);
    }

    /// <summary>Starts the clip after <paramref name="delay"/> real seconds.</summary>
    public void PlayDelayed(float delay) => PlayScheduled(Engine.Time.AudioClock + Math.Max(0f, delay));

    /// <summary>Starts the clip exactly when the audio clock reads <paramref name="clockTime"/>; a time already passed plays at once.</summary>
    public void PlayScheduled(double clockTime)
    {
        _paused = false;
        StartMain(clockTime);
    }

    private void StartMain(double? at)
    {
        StopVoice(ref _main);
        _paused = false;
        if (Clip is null || !IsActiveAndEnabled || System is not { } sys) return;
        _main = sys.StartVoice(this, Clip, at, Loop);
    }

    /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled || System is not { } sys) return;
        PruneOneShots();
        var v = sys.StartVoice(this, clip, null, false, Math.Max(0f, volumeScale));
        _oneShots.Add(v);
    }

    public void Stop()
    {
        StopVoice(ref _main);
        var sys = System;
        foreach (var v in _oneShots) sys?.StopVoice(v);
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_paused || !IsPlaying) return;
        _paused = true;
        System?.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        System?.SetPaused(this, false);
    }

    public bool IsPaused => _paused;

    /// <summary>True from a play until the clip ends or is stopped (a scheduled clip counts from its play call); false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused) return false;
            if (_main is { Done: false }) return true;
            foreach (var v in _oneShots) if (!v.Done) return true;
            return false;
        }
    }

    /// <summary>Playback position of the main clip in seconds (0 before a scheduled start).</summary>
    public float PlaybackTime => _main is { } v && Clip is { } c ? (float)(System?.PositionOf(v) ?? 0) / c.SampleRate : 0f;

    /// <summary>Playback position of the main clip in clip frames.</summary>
    public int TimeSamples => _main is { } v ? (int)(System?.PositionOf(v) ?? 0) : 0;

    /// <summary>The audio clock time at which the main clip really began, or -1 if it has not yet.</summary>
    public double StartedAt => _main is { } v ? System?.StartedAt(v) ?? -1 : -1;

    private void StopVoice(ref Voice? v)
    {
        if (v is not null) System?.StopVoice(v);
        v = null;
    }

    private void PruneOneShots()
    {
        var sys = System;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!_oneShots[i].Done) continue;
            sys?.Mixer.Release(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
    }

    internal Voice? MainVoice => _main;
    internal List<Voice> OneShots => _oneShots;
}
