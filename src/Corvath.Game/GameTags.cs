using Corvath.Engine.Core;
using Corvath.Engine.Rendering;

namespace Corvath.Game;

/// <summary>
/// Every tag the game's code and content use, spelt as the scenes carry them (tags compare whole and
/// case-sensitive). Code names a tag only through these constants; content files keep their strings, which the
/// loader checks against <see cref="IsKnown"/>. The surface tags also have an enum, <see cref="Surface"/>.
/// </summary>
public static class GameTags
{
    /// <summary>An object without a tag.</summary>
    public const string Untagged = SceneObject.Untagged;
    /// <summary>The player's body.</summary>
    public const string Player = "Player";
    /// <summary>The camera the player sees through (the engine's main camera).</summary>
    public const string MainCamera = Camera.MainCameraTag;
    /// <summary>Objects the use button acts on.</summary>
    public const string Usable = "Usable";
    /// <summary>Pick-ups (they take no bullet marks).</summary>
    public const string PickUp = "PickUp";
    /// <summary>Objects that take no bullet marks.</summary>
    public const string NoHitMark = "NoHitMark";
    /// <summary>Breakable targets: bottles and fruit (the last bullet recognises them by it).</summary>
    public const string BreakableGlass = "BreakableGlass";
    /// <summary>The hit-point marker left on a target hit on layer 0, which the last-bullet camera flies to.</summary>
    public const string HitPointMarker = "hitttposss";

    // ---- surfaces: what footsteps, landings and impacts sound and look like ----
    public const string Water = "Water";
    public const string Dirt = "Dirt";
    public const string Wood = "Wood";
    public const string Metal = "Metal";
    public const string Stone = "Stone";
    public const string Sand = "Sand";
    public const string Grass = "Grass";
    public const string Gravel = "Gravel";
    public const string Flesh = "Flesh";
    public const string Glass = "Glass";

    /// <summary>Every tag above.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Untagged, Player, MainCamera, Usable, PickUp, NoHitMark, BreakableGlass, HitPointMarker,
        Water, Dirt, Wood, Metal, Stone, Sand, Grass, Gravel, Flesh, Glass,
    ];

    /// <summary>Whether the tag is one of ours, spelt exactly.</summary>
    public static bool IsKnown(string? tag)
    {
        for (int i = 0; i < All.Count; i++) if (string.Equals(All[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }
}
