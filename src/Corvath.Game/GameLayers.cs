using Corvath.Engine.Physics;

namespace Corvath.Game;

/// <summary>
/// The physics layers with a fixed meaning in the game, the masks our casts use, and the pairs of layers that never
/// collide. Code names a layer only through these constants; content files name none (targets take theirs from the
/// target defaults, which the loader checks against <see cref="IsKnown"/>).
/// </summary>
public static class GameLayers
{
    /// <summary>Scenery, fruit, breakable targets that get the hit-point marker, explosive objects, mines.</summary>
    public const int Default = 0;
    /// <summary>Breakable targets that take damage but no hit-point marker.</summary>
    public const int BreakableTargets = 1;
    /// <summary>Volumes no cast should see (ladders, hazard zones); casts that name no mask skip it too
    /// (<see cref="ScenePhysics.DefaultQueryLayers"/>).</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Layers the rules give no meaning beyond the collision pairs in <see cref="NeverCollide"/>; nothing of
    /// ours sits on them yet.</summary>
    public const int Reserved8 = 8, Reserved10 = 10, Reserved12 = 12;
    /// <summary>Objects that take no bullet marks.</summary>
    public const int NoBulletMarks = 9;
    /// <summary>The player's body and lean collider.</summary>
    public const int Player = 11;
    /// <summary>Non-player characters (no bullet marks either).</summary>
    public const int Npc = 13;
    /// <summary>What the scene's fade camera or canvas draws.</summary>
    public const int Fade = 14;
    /// <summary>Water volumes.</summary>
    public const int Water = 18;

    // ---- masks ----

    /// <summary>What the walker's probes collide with: everything but the player itself, layer 2 and water.</summary>
    public const int PlayerClip = ~((1 << Player) | (1 << IgnoreRaycast) | (1 << Water));
    /// <summary>What the player's shots and melee sweeps can hit: everything but layer 2 and the player itself
    /// (water included, so a shot into it continues below the surface).</summary>
    public const int Shots = ~((1 << IgnoreRaycast) | (1 << Player));
    /// <summary>The second trace of a shot below a water surface: the shot mask without water.</summary>
    public const int ShotsBelowWater = Shots & ~(1 << Water);
    /// <summary>What the use ray and the crosshair ray see: as the shots.</summary>
    public const int UseRay = Shots;
    /// <summary>Layers whose objects never get a bullet mark.</summary>
    public const int NoMarks = (1 << NoBulletMarks) | (1 << Npc);

    // ---- the collision matrix ----

    /// <summary>Pairs of layers that never collide (set when the player starts).</summary>
    public static IReadOnlyList<(int A, int B)> NeverCollide { get; } =
    [
        (Player, Reserved12), (Reserved12, Reserved12), (Reserved8, IgnoreRaycast), (Reserved8, Npc),
        (Reserved8, Reserved12), (Reserved8, Player), (Reserved8, Reserved10),
    ];

    /// <summary>Applies <see cref="NeverCollide"/> to the current engine's physics.</summary>
    public static void ApplyCollisionMatrix()
    {
        for (int i = 0; i < NeverCollide.Count; i++) ScenePhysics.IgnoreLayerCollision(NeverCollide[i].A, NeverCollide[i].B);
    }

    // ---- the table ----

    /// <summary>Every layer above with its name, in number order.</summary>
    public static IReadOnlyList<(int Layer, string Name)> All { get; } =
    [
        (Default, nameof(Default)), (BreakableTargets, nameof(BreakableTargets)), (IgnoreRaycast, nameof(IgnoreRaycast)),
        (Reserved8, nameof(Reserved8)), (NoBulletMarks, nameof(NoBulletMarks)), (Reserved10, nameof(Reserved10)),
        (Player, nameof(Player)), (Reserved12, nameof(Reserved12)), (Npc, nameof(Npc)), (Fade, nameof(Fade)),
        (Water, nameof(Water)),
    ];

    /// <summary>Whether the layer is one of ours.</summary>
    public static bool IsKnown(int layer)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].Layer == layer) return true;
        return false;
    }
}
