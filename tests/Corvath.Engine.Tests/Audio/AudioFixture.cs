using Corvath.Engine.Audio;
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests.Audio;

/// <summary>A headless engine with the silent audio system and one object carrying a source.</summary>
internal sealed class AudioFixture
{
    public readonly TestEngine Test;
    public readonly AudioSystem Audio;
    public readonly AudioSource Source;

    public AudioFixture()
    {
        Test = new TestEngine();
        Audio = AudioSystem.Install(Test.Engine);
        var go = new SceneObject("Speaker");
        Source = go.AddComponent<AudioSource>();
        Test.Step();
    }

    public void Step(int frames = 1) => Test.Step(frames);
    public void RunFor(float seconds) => Test.Host.RunFor(seconds);

    /// <summary>A clip of constant level, easy to recognise in mixed output.</summary>
    public static AudioClip Constant(float seconds, float level = 0.25f, int rate = 48000) =>
        AudioClip.FromSamples("const", Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), rate);
}
