using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine;

namespace Corvath.MediaBenchmarks;

/// <summary>
/// One device block (1024 frames, 21.3 ms of sound at 48 kHz) with many overlapping voices: the audio thread's
/// whole job. The budget is the block's own length; the mix should take a small fraction of it.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private AudioMixer _mixer = null!;
    private readonly float[] _block = new float[1024 * 2];
    private AudioClip[] _clips = null!;

    [Params(8, 32, 64)]
    public int Voices;

    /// <summary>Looping sources, so every block mixes the same number of voices however many blocks run.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.Create();
        _clips = [bank["rifle_shot"]!, bank["engine_drone"]!, bank["glass_break"]!, bank["shotgun_shot"]!];
        var host = new HeadlessHost();
        host.Engine.Scenes.Add("Bench", _ => { });
        host.Engine.Scenes.Load(0);
        host.Step();
        _mixer = AudioSystem.Install(host.Engine).Mixer;
        for (int i = 0; i < Voices; i++)
        {
            var s = new SceneObject("Speaker " + i).AddComponent<AudioSource>();
            s.Clip = _clips[i % _clips.Length];
            s.Loop = true;
            s.Pitch = 0.9f + 0.01f * i;
            s.Play();
        }
    }

    [Benchmark]
    public void RenderBlock() => _mixer.Render(_block, 1024);
}

/// <summary>A frame of the animation stage: animators posing a ten-bone rig each (position and rotation curves).</summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private EngineContext _engine = null!;
    private AnimationSystem _system = null!;

    [Params(20, 100)]
    public int Animators;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new EngineContext();
        var clip = new AnimationClip("walk", 1f, loop: true).Event(0.5f, "Nothing");
        var bones = new string[10];
        for (int b = 0; b < bones.Length; b++)
        {
            bones[b] = b == 0 ? "B0" : bones[b - 1] + "/B" + b;
            clip.Position(bones[b], (0f, Vector3.Zero), (0.5f, Vector3.One), (1f, Vector3.Zero))
                .Rotation(bones[b], (0f, Vector3.Zero), (0.5f, new Vector3(10, 20, 30)), (1f, Vector3.Zero));
        }
        var controller = new AnimationGraph().Float("Speed", 1f);
        var walk = controller.BaseLayer.AddState("Walk", clip);
        walk.SpeedParameter = "Speed";
        _engine.Scenes.Add("Bench", _ =>
        {
            for (int i = 0; i < Animators; i++)
            {
                var root = new SceneObject("Rig " + i);
                var parent = root.Transform;
                for (int b = 0; b < bones.Length; b++)
                {
                    var bone = new SceneObject("B" + b);
                    bone.Transform.SetParent(parent);
                    parent = bone.Transform;
                }
                root.AddComponent<Animator>().Controller = controller;
            }
        });
        _engine.Scenes.Load(0);
        _engine.Frame(1f / 60f);
        _system = _engine.RequireService<AnimationSystem>();
    }

    [Benchmark]
    public void AnimateFrame() => _system.Animate(1f / 60f);
}

/// <summary>The input stage with the full default bindings and a few held keys: one poll per frame.</summary>
[MemoryDiagnoser]
public class InputPollBenchmark
{
    private InputSystem _input = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.Add("Bench", _ => { });
        _host.Engine.Scenes.Load(0);
        _input = InputSystem.Install(_host.Engine);
        _input.SetKey("W", true);
        _input.SetKey("Left Shift", true);
        _input.Touch(0, "began", 100, 100);
        _host.Step();
    }

    [Benchmark]
    public void Poll()
    {
        _input.MoveMouse(3, -2);
        _input.PollInput();
    }
}
