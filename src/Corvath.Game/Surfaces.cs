using Corvath.Engine.Core;

namespace Corvath.Game;

/// <summary>
/// What an object is made of, as footsteps, landings and impacts tell it apart. An object's surface is its tag
/// (<see cref="GameTags"/>); any other tag is <see cref="Default"/>. The order is the one content errors list.
/// </summary>
public enum Surface : byte { Default, Wood, Metal, Stone, Sand, Grass, Gravel, Dirt, Water, Glass, Flesh }

/// <summary>The one place that turns tags and content names into <see cref="Surface"/> values and back.</summary>
public static class Surfaces
{
    /// <summary>Every surface but <see cref="Surface.Default"/>, in declaration order.</summary>
    public static IReadOnlyList<Surface> Named { get; } =
        [Surface.Wood, Surface.Metal, Surface.Stone, Surface.Sand, Surface.Grass, Surface.Gravel, Surface.Dirt,
         Surface.Water, Surface.Glass, Surface.Flesh];

    // PERF: a switch on constant strings; no allocation, a length test and a few character compares.
    /// <summary>The surface a tag names; any other tag (and none) is <see cref="Surface.Default"/>.</summary>
    public static Surface FromTag(string? tag) => tag switch
    {
        GameTags.Wood => Surface.Wood,
        GameTags.Metal => Surface.Metal,
        GameTags.Stone => Surface.Stone,
        GameTags.Sand => Surface.Sand,
        GameTags.Grass => Surface.Grass,
        GameTags.Gravel => Surface.Gravel,
        GameTags.Dirt => Surface.Dirt,
        GameTags.Water => Surface.Water,
        GameTags.Glass => Surface.Glass,
        GameTags.Flesh => Surface.Flesh,
        _ => Surface.Default,
    };

    /// <summary>The surface of an object (by its tag); <see cref="Surface.Default"/> for none.</summary>
    public static Surface Of(SceneObject? obj) => obj is null ? Surface.Default : FromTag(obj.Tag);

    /// <summary>The tag an object of this surface carries (<see cref="GameTags.Untagged"/> for the default).</summary>
    public static string TagOf(Surface surface) => surface switch
    {
        Surface.Wood => GameTags.Wood,
        Surface.Metal => GameTags.Metal,
        Surface.Stone => GameTags.Stone,
        Surface.Sand => GameTags.Sand,
        Surface.Grass => GameTags.Grass,
        Surface.Gravel => GameTags.Gravel,
        Surface.Dirt => GameTags.Dirt,
        Surface.Water => GameTags.Water,
        Surface.Glass => GameTags.Glass,
        Surface.Flesh => GameTags.Flesh,
        _ => GameTags.Untagged,
    };

    /// <summary>The surface's name as sound names use it: its tag, or "Default".</summary>
    public static string NameOf(Surface surface) => surface == Surface.Default ? "Default" : TagOf(surface);

    /// <summary>A surface named in content: exactly one of the surface tags ("Wood"); "Default" is not a name.</summary>
    public static bool TryParse(string? name, out Surface surface)
    {
        surface = FromTag(name);
        return surface != Surface.Default;
    }
}
