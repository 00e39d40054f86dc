using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game;

/// <summary>
/// The game's sound names on the audio system: the names scenes and dialogs use ("click", the jingles) point at
/// the generated sounds, and the flow's sound seam plays them on an object's audio source.
/// </summary>
internal sealed class GameSounds(EngineContext engine) : IFlowSounds
{
    /// <summary>Game name → generated sound.</summary>
    private static readonly (string Name, string Sound)[] Aliases =
    [
        ("click", "ui_click"),
        ("level_complete", "jingle_success"),
        ("level_failed", "jingle_failure"),
    ];

    public static void Register(EngineContext engine)
    {
        var audio = AudioSystem.For(engine);
        // Made when first played: synthesising the jingles here held up the first frame.
        foreach (var (name, sound) in Aliases)
            audio.RegisterClip(name, new Lazy<AudioClip?>(() => SoundBank.Shared[sound]));
        engine.SetService<IFlowSounds>(new GameSounds(engine));
    }

    public void PlayOneShot(SceneObject source, string clip)
    {
        if (!source.Alive()) return;
        var audio = AudioSystem.For(engine);
        var c = audio.FindClip(clip);
        if (c is null)
        {
            engine.Log.Warn($"No sound named '{clip}'.");
            return;
        }
        var src = source.GetComponent<AudioSource>() ?? source.AddComponent<AudioSource>();
        src.Volume = 1f;
        src.PlayOneShot(c);
    }

    public void Stop(SceneObject source) => source.GetComponent<AudioSource>()?.Stop();

    public void Play(SceneObject source)
    {
        var src = source.GetComponent<AudioSource>();
        if (src?.Clip is not null) src.Play();
    }
}
