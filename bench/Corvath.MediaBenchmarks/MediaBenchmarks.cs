/*
 * Measures five engine stages with BenchmarkDotNet: audio mixing, animation, input polling, a
 * touch HUD frame and the choice of cameras to draw. Each class builds its own engine in a setup
 * method, loads a one-scene "Bench" world and runs at least one frame, so start-up stays outside
 * the timing. Setup leaves what the timed method needs in fields. State carries on from one timed
 * call to the next, so the timed methods must keep the load even however often the library calls
 * them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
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
    /// <summary>
    /// Two floats for each of the 1024 frames, 2048 in all; reusing the buffer keeps its allocation
    /// out of the measured bytes.
    /// </summary>
    private readonly float[] _block = new float[1024 * 2];
    private AudioClip[] _clips = null!;

    /// <summary>
    /// The library repeats setup and measurement for each value, and needs the field to be public
    /// to set it.
    /// </summary>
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
            // The four clips are dealt out in turn, so 8 voices play each clip twice and 64 play
            // each one sixteen times.
            s.Clip = _clips[i % _clips.Length];
            s.Loop = true;
            // Voices sharing a clip get different pitches: voice 0 plays at 0.90, voice 4 at 0.94
            // and voice 63 at 1.53.
            s.Pitch = 0.9f + 0.01f * i;
            s.Play();
        }
    }

    /// <summary>
    /// The count is in frames, not floats, so it must stay at half the buffer's length.
    /// </summary>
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
        // At 1/60 s a call, the one-second loop passes its event about once in 60 calls.
        var clip = new AnimationClip("walk", 1f, loop: true).Event(0.5f, "Nothing");
        var bones = new string[10];
        for (int b = 0; b < bones.Length; b++)
        {
            // Each path extends the one before it: B0, B0/B1, B0/B1/B2. The curves are keyed by
            // these paths, so they must match the hierarchy built in the scene below.
            bones[b] = b == 0 ? "B0" : bones[b - 1] + "/B" + b;
            // The first and last keys are equal, so the pose doesn't jump when the clip loops.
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
                    // Moving the parent down makes the ten bones a chain rather than siblings, as
                    // the clip's paths expect.
                    parent = bone.Transform;
                }
                root.AddComponent<Animator>().Controller = controller;
            }
        });
        _engine.Scenes.Load(0);
        _engine.Frame(1f / 60f);
        _system = _engine.RequireService<AnimationSystem>();
    }

    /// <summary>
    /// Calling the system directly leaves the rest of the frame out; the time step moves the clip
    /// on, so successive calls sample different poses.
    /// </summary>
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
        // The keys and the finger are never released, so they stay down for the timed polls.
        _input.SetKey("W", true);
        _input.SetKey("Left Shift", true);
        _input.Touch(0, "began", 100, 100);
        _host.Step();
    }

    [Benchmark]
    public void Poll()
    {
        // Fresh motion before each poll gives it mouse movement to process.
        _input.MoveMouse(3, -2);
        _input.PollInput();
    }
}

/// <summary>
/// A frame of a touch HUD: two fingers down (one dragging), twenty widget buttons and five immediate-mode buttons
/// routed and painted. The whole frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TouchHudFrameBenchmark
{
    private InputSystem _input = null!;
    private HeadlessHost _host = null!;
    private float _x;

    private sealed class Menu : Logic, IGuiPassHook
    {
        public void OnGuiPass()
        {
            for (int i = 0; i < 5; i++) ImmediateGui.Button(new Rect(20, 20 + i * 50, 200, 40), "Option");
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Scenes.Add("Bench", _ =>
        {
            var canvas = new SceneObject("HUD");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 20; i++)
            {
                var b = new SceneObject("Button " + i);
                b.Transform.SetParent(canvas.Transform, false);
                var img = b.AddComponent<Image>();
                // Integer division and remainder lay out five columns and four rows, 130 apart
                // with gaps of 10: button 7 is in column 2, row 1, at (560, 170).
                img.Rect = new WidgetRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
                    AnchoredPosition = new(300 + i % 5 * 130, 40 + i / 5 * 130), SizeDelta = new(120, 120) };
                b.AddComponent<Button>();
            }
            new SceneObject("Menu").AddComponent<Menu>();
        });
        _input = InputSystem.Install(_host.Engine);
        UiSystem.Install(_host.Engine);
        _host.Engine.Scenes.Load(0);
        _host.Step();
        // This is the centre of button 0 in the grid's numbers: 300 + 60, 40 + 60.
        _input.Touch(1, "began", 360, 100);
        // The timed method moves this finger by the same id, 2, so the two must agree.
        _input.Touch(2, "began", 900, 300);
        _host.Step(2);
    }

    [Benchmark]
    public void Frame()
    {
        // The offset climbs by 3 to 402, then returns to 0, so the finger moves on every call and
        // stays between 900 and 1302.
        _x = _x > 400f ? 0f : _x + 3f;
        _input.Touch(2, "moved", 900 + _x, 300);
        _host.Step();
    }
}

/// <summary>The view and the draw list with a player camera, its weapon camera, a HUD camera and a hand-off.</summary>
[MemoryDiagnoser]
public class CameraViewBenchmark
{
    private HeadlessHost _host = null!;
    private CameraDirector _director = null!;
    private readonly List<Camera> _draw = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The scene's build callback assigns this, so the hand-off must wait until the scene has
        // been built.
        Camera? bullet = null;
        _host.Engine.Scenes.Add("Bench", _ =>
        {
            var player = new SceneObject("Player") { Tag = Camera.MainCameraTag };
            player.AddComponent<Camera>();
            var weapon = new SceneObject("Weapon");
            weapon.Transform.SetParent(player.Transform, false);
            weapon.AddComponent<Camera>().ClearFlags = ClearMode.DepthOnly;
            new SceneObject("Hud").AddComponent<Camera>().ClearFlags = ClearMode.DepthOnly;
            bullet = new SceneObject("Bullet").AddComponent<Camera>();
        });
        _host.Engine.Scenes.Load(0);
        _host.Step();
        _director = CameraDirector.Of(_host.Engine);
        _director.HandTo(bullet!, "bullet");
    }

    [Benchmark]
    public int ViewAndDrawList()
    {
        _director.CamerasToDraw(_draw);
        // Returning a value that depends on both lookups stops the runtime from discarding either
        // as unused work.
        return _draw.Count + (Camera.MainOf(_host.Engine) is null ? 0 : 1);
    }
}
