using System.Diagnostics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Audio;

/// <summary>One playing (or scheduled) clip inside the mixer. Fields are guarded by the mixer's lock.</summary>
[NotCopied]
internal sealed class Voice
{
    public const long NextBlock = long.MinValue;

    public required AudioClip Clip;
    /// <summary>Mixer frame at which the voice begins; <see cref="NextBlock"/> for "as soon as possible".</summary>
    public long StartFrame = NextBlock;
    /// <summary>Mixer frame at which it really began, -1 before.</summary>
    public long StartedAt = -1;
    /// <summary>Read position in clip frames.</summary>
    public double Position;
    public float Pitch = 1f;
    /// <summary>Extra volume factor of a one-shot.</summary>
    public float VolumeScale = 1f;
    public float GainL, GainR;
    public bool Loop;
    public bool Paused;
    public bool Done;
    /// <summary>Still in the mixer's list (it leaves once done, at the next block).</summary>
    public bool InMix;
    /// <summary>Its owner let go of it: once out of the mix it may be handed out again.</summary>
    public bool Released;
}

/// <summary>
/// Mixes voices into interleaved stereo float samples and keeps the audio clock: the clock is the mixer's write
/// position in seconds. A device pulls blocks with <see cref="Render"/> from its own thread; without one, the
/// engine advances the mixer silently in real time (<see cref="AdvanceTo"/>), so voices still start, end and report
/// their positions on time. Every member is safe to call from the game and the audio thread.
/// </summary>
public sealed class AudioMixer
{
    private readonly object _gate = new();
    private readonly List<Voice> _voices = new(64);
    private readonly Stack<Voice> _free = new(64);
    private long _head;
    private double _origin;
    private long _lastRenderTicks;
    private int _lastBlock;
    private double _lastClock;

    public AudioMixer(int sampleRate = 48000)
    {
        SampleRate = sampleRate;
        // PERF: voices made before play, so the first time more sounds overlap than ever before (a fight) makes none.
        for (int i = 0; i < SpareVoices; i++) _free.Push(new Voice { Clip = Silence, Released = true });
    }

    /// <summary>Voices the mixer starts with, before any is handed out.</summary>
    public const int SpareVoices = 32;

    // What a spare voice holds until it is handed out; never mixed.
    private static readonly AudioClip Silence = AudioClip.FromSamples("silence", [0f], 48000);

    public int SampleRate { get; }

    /// <summary>True while a device pulls blocks: the clock then runs on between blocks, at most one block ahead.</summary>
    public bool DeviceDriven { get; internal set; }

    internal object Gate => _gate;

    /// <summary>Frames mixed so far.</summary>
    public long HeadFrame { get { lock (_gate) return _head; } }

    /// <summary>Voices playing or waiting for their start (stopped ones are not counted).</summary>
    public int VoiceCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices) if (!v.Done) n++;
                return n;
            }
        }
    }

    /// <summary>The audio clock in seconds: monotonic, real time.</summary>
    public double ClockSeconds
    {
        get
        {
            lock (_gate)
            {
                double t = _origin + (double)_head / SampleRate;
                if (DeviceDriven && _lastRenderTicks != 0)
                {
                    double since = Stopwatch.GetElapsedTime(_lastRenderTicks).TotalSeconds;
                    t += Math.Min(since, (double)_lastBlock / SampleRate);
                }
                if (t < _lastClock) t = _lastClock;
                _lastClock = t;
                return t;
            }
        }
    }

    /// <summary>Moves the clock's zero so that it reads at least <paramref name="seconds"/> now (a device taking over).</summary>
    internal void AlignClock(double seconds)
    {
        lock (_gate)
        {
            double now = _origin + (double)_head / SampleRate;
            if (seconds > now) _origin += seconds - now;
        }
    }

    /// <summary>The audio clock time of a mixer frame.</summary>
    internal double ClockAtFrame(long frame) => _origin + (double)frame / SampleRate;

    /// <summary>The mixer frame that plays at an audio clock time.</summary>
    internal long FrameAt(double clockSeconds) => (long)Math.Round((clockSeconds - _origin) * SampleRate);

    internal Voice Begin(AudioClip clip, double? atClock, float pitch, bool loop, float gainL, float gainR)
    {
        lock (_gate)
        {
            // PERF: voices are reused once their owners let go of them, so a shot's sound allocates nothing.
            Voice v;
            if (_free.Count > 0)
            {
                v = _free.Pop();
                v.Clip = clip;
                v.StartFrame = Voice.NextBlock;
                v.StartedAt = -1;
                v.Position = 0;
                v.VolumeScale = 1f;
                v.Paused = v.Done = v.Released = false;
            }
            else v = new Voice { Clip = clip };
            v.Pitch = Math.Max(0f, pitch);
            v.Loop = loop;
            v.GainL = gainL;
            v.GainR = gainR;
            v.InMix = true;
            if (atClock is { } t)
            {
                long f = FrameAt(t);
                v.StartFrame = f <= _head ? Voice.NextBlock : f; // a time already passed plays at once
            }
            _voices.Add(v);
            return v;
        }
    }

    /// <summary>
    /// The owner of <paramref name="v"/> keeps no reference to it any more: once it has left the mix it is handed out
    /// again by <see cref="Begin"/>. Call it only when the voice is no longer read by anyone.
    /// </summary>
    internal void Release(Voice v)
    {
        lock (_gate)
        {
            if (v.Released) return;
            v.Released = true;
            if (!v.InMix) _free.Push(v);
        }
    }

    private void LeaveMix(Voice v)
    {
        v.InMix = false;
        if (v.Released) _free.Push(v);
    }

    /// <summary>Stops every voice (scene changes, shutdown).</summary>
    internal void StopAll()
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                v.Done = true;
                LeaveMix(v);
            }
            _voices.Clear();
        }
    }

    /// <summary>Advances silently until the clock reads <paramref name="clockSeconds"/> (no device).</summary>
    public void AdvanceTo(double clockSeconds)
    {
        long target;
        lock (_gate) target = FrameAt(clockSeconds);
        while (true)
        {
            long frames;
            lock (_gate) frames = target - _head;
            if (frames <= 0) return;
            Render(Span<float>.Empty, (int)Math.Min(frames, int.MaxValue / 4));
        }
    }

    /// <summary>
    /// Mixes the next <paramref name="frames"/> frames into <paramref name="stereo"/> (interleaved, cleared first),
    /// or only advances the voices when it is empty. PERF: called by the device thread for every block; no allocation.
    /// </summary>
    public void Render(Span<float> stereo, int frames)
    {
        if (frames <= 0) return;
        bool silent = stereo.IsEmpty;
        if (!silent)
        {
            frames = Math.Min(frames, stereo.Length / 2);
            stereo[..(frames * 2)].Clear();
        }
        lock (_gate)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (!v.Done && !v.Paused) Mix(v, stereo, frames, silent);
                if (v.Done)
                {
                    _voices[i] = _voices[^1];
                    _voices.RemoveAt(_voices.Count - 1);
                    LeaveMix(v);
                }
            }
            _head += frames;
            _lastBlock = frames;
            _lastRenderTicks = Stopwatch.GetTimestamp();
        }
    }

    private void Mix(Voice v, Span<float> stereo, int frames, bool silent)
    {
        long start = v.StartFrame == Voice.NextBlock || v.StartFrame < _head ? _head : v.StartFrame;
        long offsetLong = start - _head;
        if (offsetLong >= frames) return;
        if (v.StartedAt < 0) { v.StartedAt = start; v.StartFrame = start; }
        int offset = (int)offsetLong;

        var clip = v.Clip;
        int clipFrames = clip.Frames;
        if (clipFrames == 0) { v.Done = true; return; }
        double step = v.Pitch * clip.SampleRate / SampleRate;
        int n = frames - offset;

        if (silent)
        {
            double end = v.Position + n * step;
            if (end < clipFrames) v.Position = end;
            else if (v.Loop) v.Position = end % clipFrames;
            else { v.Position = clipFrames; v.Done = true; }
            return;
        }

        var s = clip.Samples;
        int ch = clip.Channels;
        double pos = v.Position;
        float gl = v.GainL, gr = v.GainR;
        for (int k = 0; k < n; k++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = v.Loop ? 0 : clipFrames - 1;
            int o = (offset + k) * 2;
            if (ch == 1)
            {
                float x = s[i0] + (s[i1] - s[i0]) * frac;
                stereo[o] += x * gl;
                stereo[o + 1] += x * gr;
            }
            else
            {
                float l = s[i0 * 2] + (s[i1 * 2] - s[i0 * 2]) * frac;
                float r = s[i0 * 2 + 1] + (s[i1 * 2 + 1] - s[i0 * 2 + 1]) * frac;
                stereo[o] += l * gl;
                stereo[o + 1] += r * gr;
            }
            pos += step;
            if (pos >= clipFrames)
            {
                if (!v.Loop) { v.Done = true; pos = clipFrames; break; }
                pos %= clipFrames;
            }
        }
        v.Position = pos;
    }
}
