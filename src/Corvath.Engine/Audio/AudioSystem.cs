using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Audio;

/// <summary>
/// The engine's audio: the mixer and its clock, the sources and listeners of the scene, master and group volumes
/// (kept in the preferences), and one-shots at a point. Each frame, at the end, it hands every source's current
/// gains and pitch to its voices; without a device it also advances the mixer silently in real time.
/// </summary>
public sealed partial class AudioSystem : IEndOfFrameStage, ISceneListener
{
    public const string MasterKey = "MasterVolume";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string InterfaceKey = "InterfaceVolume";

    private readonly EngineContext _engine;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private IDisposable? _device;

    public AudioSystem(EngineContext engine, int sampleRate = 48000)
    {
        _engine = engine;
        Mixer = new AudioMixer(sampleRate);
        Mixer.AlignClock(engine.Time.AudioClock); // installed late, the mixer starts where the clock stands
        engine.Quitting += ReleaseDevice;
    }

    /// <summary>Creates the audio system and plugs it into the engine (end-of-frame stage, scene listener, service).</summary>
    public static AudioSystem Install(EngineContext engine, int sampleRate = 48000)
    {
        var audio = new AudioSystem(engine, sampleRate);
        engine.AddSystem(audio);
        engine.SetService(audio);
        return audio;
    }

    /// <summary>The engine's audio system, installed silent on first use when the host has not installed one.</summary>
    public static AudioSystem For(EngineContext engine) => engine.GetService<AudioSystem>() ?? Install(engine);

    public AudioMixer Mixer { get; }

    public bool HasDevice => _device is not null;

    /// <summary>
    /// A device now pulls blocks from <see cref="Mixer"/> on its own thread; the audio clock follows it from here on,
    /// continuing from where it stood. The device is disposed when the engine quits.
    /// </summary>
    public void UseDevice(IDisposable device)
    {
        ReleaseDevice();
        Mixer.AlignClock(_engine.Time.AudioClock);
        Mixer.DeviceDriven = true;
        _device = device;
        _engine.Time.AudioClockSource = () => Mixer.ClockSeconds;
    }

    public void ReleaseDevice()
    {
        if (_device is null) return;
        var d = _device;
        _device = null;
        // The clock carries on from where the device left it, in real time, so it never runs backwards.
        double at = Mixer.ClockSeconds;
        Mixer.DeviceDriven = false;
        double offset = at - _engine.Time.UnscaledTime;
        _engine.Time.AudioClockSource = offset > 0 ? () => _engine.Time.UnscaledTime + offset : null;
        try { d.Dispose(); }
        catch (Exception e) { _engine.Log.Warn($"Audio device did not close cleanly ({e.Message})."); }
    }

    // ---- volumes ----

    public float MasterVolume { get => Pref(MasterKey); set => SetPref(MasterKey, value); }

    public float GroupVolume(AudioGroup group) => Pref(KeyOf(group));

    public void SetGroupVolume(AudioGroup group, float volume) => SetPref(KeyOf(group), volume);

    private static string KeyOf(AudioGroup g) => g switch
    {
        AudioGroup.Music => MusicKey,
        AudioGroup.Interface => InterfaceKey,
        _ => EffectsKey,
    };

    // A broken stored volume (NaN, another kind) plays at full volume rather than silently or louder than full.
    private float Pref(string key)
    {
        float v = _engine.Preferences.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    private void SetPref(string key, float v) => _engine.Preferences.SetFloat(key, Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f));

    // ---- listener ----

    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>
    /// The pose of the first enabled listener; without one, the object tagged "MainCamera"; without that, the origin.
    /// </summary>
    public ListenerPose Listener
    {
        get
        {
            foreach (var l in _listeners)
                if (l.Alive() && l.IsActiveAndEnabled) return new ListenerPose(l.Transform.Position, l.Transform.Rotation);
            var cam = _engine.Scenes.ActiveScene.FindTagged("MainCamera");
            return cam is null ? ListenerPose.Origin : new ListenerPose(cam.Transform.Position, cam.Transform.Rotation);
        }
    }

    // ---- sources ----

    internal void AddSource(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void RemoveSource(AudioSource s) => _sources.Remove(s);

    internal Voice StartVoice(AudioSource owner, AudioClip clip, double? at, bool loop, float volumeScale = 1f)
    {
        var (l, r) = GainsOf(owner, Listener, volumeScale);
        // Without a device "now" is the engine's audio clock, so sounds end exactly one clip length later.
        if (at is null && !Mixer.DeviceDriven) at = _engine.Time.AudioClock;
        var v = Mixer.Begin(clip, at, owner.Pitch, loop, l, r);
        v.VolumeScale = volumeScale;
        return v;
    }

    /// <summary>Stops a voice and hands it back to the mixer's free list (once the mix lets go of it).</summary>
    internal void StopVoice(Voice v)
    {
        lock (Mixer.Gate) v.Done = true;
        Mixer.Release(v);
    }

    internal void SetPaused(AudioSource s, bool paused)
    {
        lock (Mixer.Gate)
        {
            if (s.MainVoice is { } m) m.Paused = paused;
            foreach (var v in s.OneShots) v.Paused = paused;
        }
    }

    internal double PositionOf(Voice v) { lock (Mixer.Gate) return v.Position; }
    internal double StartedAt(Voice v)
    {
        lock (Mixer.Gate) return v.StartedAt < 0 ? -1 : Mixer.ClockAtFrame(v.StartedAt);
    }

    private (float l, float r) GainsOf(AudioSource s, in ListenerPose listener, float scale)
    {
        if (s.Mute) return (0f, 0f);
        float volume = s.Volume * scale * MasterVolume * GroupVolume(s.Group);
        return Spatial.Gains(volume, s.PanStereo, s.SpatialBlend, s.Transform.Position, listener, s.MinDistance, s.MaxDistance, s.Rolloff);
    }

    public void EndOfFrame()
    {
        var listener = Listener;
        // PERF: once per frame over the live sources; gains are computed outside the lock, written inside it.
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s.Alive()) { _sources.RemoveAt(i); continue; }
            if (s.MainVoice is null && s.OneShots.Count == 0) continue;
            var (l, r) = GainsOf(s, listener, 1f);
            float pitch = s.Pitch;
            lock (Mixer.Gate)
            {
                if (s.MainVoice is { } m) { m.GainL = l; m.GainR = r; m.Pitch = pitch; m.Loop = s.Loop; }
                foreach (var v in s.OneShots) { v.GainL = l * v.VolumeScale; v.GainR = r * v.VolumeScale; v.Pitch = pitch; }
            }
        }
        UpdatePointSounds(listener);
        if (!Mixer.DeviceDriven) Mixer.AdvanceTo(_engine.Time.AudioClock);
    }

    public void OnSceneUnloading(Scene scene) => StopPointSounds();

    /// <summary>Sources currently registered (enabled on active objects).</summary>
    public int SourceCount => _sources.Count;

}
