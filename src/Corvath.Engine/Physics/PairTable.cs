using System.Reflection;
using Jitter2.Collision;

namespace Corvath.Engine.Physics;

/// <summary>
/// Keeps the library's table of broad-phase pairs small. The library holds the pairs whose boxes overlap in an
/// open-addressing table of at least 16,384 slots and walks every slot in each step's narrow phase: about 15 µs a
/// step however few pairs there are (a played level has one to a few dozen), most of a level's physics step.
/// Between steps the table is rehashed by the library's own resize to the smallest power of two of slots, at least
/// <see cref="Smallest"/>, that holds the most pairs the world has had at most an eighth full; the library grows it
/// again when it is half full, so a rehash follows only a new high of at least four times the last (a handful in a
/// world's life, none in steady play). A scene load starts the count again: its old pairs are gone after one round
/// of the library's pruning (<see cref="Window"/> steps), and the pairs then held are the new high.
/// The table is a set: the slot a pair sits in changes only the order
/// the narrow phase visits pairs, which the library already takes from a hash seeded anew in every process, and the
/// solver sorts contacts before solving, so the simulation is the same to the bit. The library prunes stale pairs
/// by visiting each slot once every 128 steps whatever the table's size, as long as it has at least 128 slots.
/// </summary>
internal static class PairTable
{
    /// <summary>The fewest slots kept (the library's pruning visits no slot of a table under 128 slots).</summary>
    public const int Smallest = 128;

    // The library's table and its own resize, found once (immutable, shared by every world); null when this
    // version of the library keeps its pairs some other way.
    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    /// <summary>Whether this version of the library lets the table be trimmed.</summary>
    public static bool Supported => ResizeMethod is not null;

    /// <summary>The slot count for a table whose most pairs so far are <paramref name="most"/>.</summary>
    public static int SizeFor(int most)
    {
        int size = Smallest;
        while (size < most * 8 && size < 1 << 30) size *= 2;
        return size;
    }

    /// <summary>Steps after a scene load before the pairs are counted again: the library prunes a stale pair within
    /// 128 steps (each slot is visited once in as many).</summary>
    public const int Window = 128;

    /// <summary>Shrinks the table to <see cref="SizeFor"/> the most pairs so far (<paramref name="most"/>); false when
    /// this version of the library keeps its pairs some other way (then nothing is trimmed).</summary>
    /// <param name="sinceLoad">Steps since a scene load, counted up to <see cref="Window"/>, or -1 once past it.</param>
    /// <remarks>PERF: one read of the table's size and count when there is nothing to do; a rehash allocates the
    /// new slots, which happens only after the library grew the table past them or after a scene load.</remarks>
    public static bool Trim(DynamicTree tree, ref int most, ref int sinceLoad)
    {
        if (ResizeMethod is null) return false;
        var (slots, count) = tree.HashSetInfo;
        if (sinceLoad >= 0 && ++sinceLoad >= Window)
        {
            // The old scene's pairs are pruned by now: what is left is this scene's.
            sinceLoad = -1;
            most = count;
        }
        if (count > most) most = count;
        int size = SizeFor(most);
        if (size < slots) ResizeMethod.Invoke(PairsField!.GetValue(tree), [size]);
        return true;
    }
}
