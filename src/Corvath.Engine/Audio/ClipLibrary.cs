namespace Corvath.Engine.Audio;

// Clips by name: what the game registers (loaded files, its own sounds) over the generated sound bank, so data
// that names a sound (a button's click sound, say) finds it.
public sealed partial class AudioSystem
{
    // A clip registered by name is made when first found (generated sounds cost time to make), once.
    private readonly Dictionary<string, Lazy<AudioClip?>> _named = new(StringComparer.Ordinal);

    /// <summary>The generated sounds, made on first use (about a tenth of a second, 3.5 MB) and shared by every
    /// engine of the process: the bank is read-only once made and its clips never change.</summary>
    public SoundBank Sounds => SoundBank.Shared;

    /// <summary>Makes a clip findable by name (its own name unless given), in front of a bank sound of that name.</summary>
    public void RegisterClip(AudioClip clip, string? name = null) => _named[name ?? clip.Name] = new Lazy<AudioClip?>(clip);

    /// <summary>Makes a clip findable by name that is made when first found (null from it: the bank sound of that
    /// name, if any). The same <see cref="Lazy{T}"/> may be shared by several engines.</summary>
    public void RegisterClip(string name, Lazy<AudioClip?> clip) => _named[name] = clip;

    /// <summary>A registered clip, else a generated one, else null.</summary>
    public AudioClip? FindClip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return _named.TryGetValue(name, out var c) && c.Value is { } clip ? clip : Sounds[name];
    }

    /// <summary>Plays a named clip once, flat, in the interface group (button clicks). False when the name is unknown.</summary>
    public bool PlayInterfaceSound(string? name, float volume = 1f) =>
        PlayAt(FindClip(name), Listener.Position, volume, 0f, 1f, 1f, 500f, Rolloff.Logarithmic, AudioGroup.Interface);
}
