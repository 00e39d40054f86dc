namespace Corvath.Engine.Audio;

// Clips by name: what the game registers (loaded files, its own sounds) over the generated sound bank, so data
// that names a sound (a button's click sound, say) finds it.
public sealed partial class AudioSystem
{
    private readonly Dictionary<string, AudioClip> _named = new(StringComparer.Ordinal);

    /// <summary>The generated sounds, made on first use (about a tenth of a second, 3.5 MB) and shared by every
    /// engine of the process: the bank is read-only once made and its clips never change.</summary>
    public SoundBank Sounds => SoundBank.Shared;

    /// <summary>Makes a clip findable by name (its own name unless given), in front of a bank sound of that name.</summary>
    public void RegisterClip(AudioClip clip, string? name = null) => _named[name ?? clip.Name] = clip;

    /// <summary>A registered clip, else a generated one, else null.</summary>
    public AudioClip? FindClip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return _named.TryGetValue(name, out var c) ? c : Sounds[name];
    }

    /// <summary>Plays a named clip once, flat, in the interface group (button clicks). False when the name is unknown.</summary>
    public bool PlayInterfaceSound(string? name, float volume = 1f) =>
        PlayAt(FindClip(name), Listener.Position, volume, 0f, 1f, 1f, 500f, Rolloff.Logarithmic, AudioGroup.Interface);
}
