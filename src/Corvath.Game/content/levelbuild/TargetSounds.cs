using Corvath.Engine.Audio;
using Corvath.Engine.Diagnostics;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Finds the clip a target's sound name stands for: a clip registered or generated under that exact name,
/// else the name without a trailing variant number ("glass_crack_2" → "glass_crack"), else the generated
/// sound of the same kind ("bottle_smash" → "glass_break", "fruit_squish" → "fruit_splat"). A name that
/// matches nothing is logged once and the target stays silent for it.
/// </summary>
internal static class TargetSounds
{
    private static readonly Dictionary<string, string> SameKind = new(StringComparer.Ordinal)
    {
        ["bottle_smash"] = "glass_break",
        ["bottle_break"] = "glass_break",
        ["glass_smash"] = "glass_break",
        ["fruit_squish"] = "fruit_splat",
        ["fruit_smash"] = "fruit_splat",
    };

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static AudioClip? Resolve(AudioSystem audio, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (audio.FindClip(name) is { } exact) return exact;
        string stem = StripNumber(name);
        if (audio.FindClip(stem) is { } numbered) return numbered;
        if (SameKind.TryGetValue(stem, out var kind) && audio.FindClip(kind) is { } similar) return similar;
        lock (Reported)
            if (Reported.Add(name)) Log.Warn($"level build: no sound named '{name}'; that target stays silent for it");
        return null;
    }

    private static string StripNumber(string name)
    {
        int i = name.Length;
        while (i > 0 && char.IsAsciiDigit(name[i - 1])) i--;
        return i < name.Length && i > 1 && name[i - 1] == '_' ? name[..(i - 1)] : name;
    }
}
