using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvath.Engine.Audio;
using Corvath.Engine.Diagnostics;
using Raylib_cs;

namespace Corvath.Desktop.Devices;

/// <summary>
/// Plays the engine's mixer through Raylib's audio device: one float stereo stream whose callback (on the audio
/// thread) asks the mixer for each block, so the audio clock advances with the device. Without a device
/// <see cref="Open"/> logs one line and returns null, and the game keeps running silent on the engine's clock.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IDisposable
{
    /// <summary>Frames per device block: about 21 ms at 48 kHz, the granularity of the audio clock.</summary>
    public const int BlockFrames = 1024;

    // Raylib's stream callback carries no user pointer, so the one open device keeps its mixer here.
    private static AudioMixer? s_mixer;
    private static long s_openedAtTicks;
    private static long s_headAtOpen;

    /// <summary>
    /// How far the mix may run ahead of the wall clock. A real device paces its callbacks; a dummy one (a null sound
    /// driver) would pull as fast as it can and run the audio clock away, so past this it gets silence instead.
    /// </summary>
    public const double MaxLeadSeconds = 0.25;

    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the device and hands it to <paramref name="audio"/>; null (one log line) when there is none.</summary>
    public static RaylibAudioDevice? Open(AudioSystem audio, EngineLog log)
    {
        if (s_mixer is not null)
        {
            log.Warn("An audio device is already open; keeping it.");
            return null;
        }
        // A missing device is said once below, not in the libraries' own words.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn("No audio device found; the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Raylib.LoadAudioStream((uint)audio.Mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Warn("The audio device refused a float stereo stream; the game runs silent.");
            return null;
        }
        s_mixer = audio.Mixer;
        s_headAtOpen = audio.Mixer.HeadFrame;
        s_openedAtTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        var device = new RaylibAudioDevice(stream);
        audio.UseDevice(device);
        log.Info($"Audio device open: {audio.Mixer.SampleRate} Hz stereo, {BlockFrames}-frame blocks.");
        return device;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (s_mixer is { } m && !RunningAhead(m)) m.Render(span, (int)frames);
            else span.Clear();
        }
        catch
        {
            // Nothing may escape into native code; a failed block plays as silence.
            span.Clear();
        }
    }

    private static bool RunningAhead(AudioMixer m)
    {
        double wall = System.Diagnostics.Stopwatch.GetElapsedTime(s_openedAtTicks).TotalSeconds;
        double mixed = (double)(m.HeadFrame - s_headAtOpen) / m.SampleRate;
        return mixed > wall + MaxLeadSeconds;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        s_mixer = null;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
