using System.Reflection;
using Jitter2.Collision;

namespace Corvath.Engine.Physics;

/// <summary>
/// Keeps the library's table of broad-phase pairs small. The library holds the pairs whose boxes overlap in an
/// open-addressing table of at least 16,384 slots and walks every slot in each step's narrow phase: about 15 µs a
/// step however few pairs there are (a played level has one to a few dozen), most of a level's physics step.
/// Between steps the table is rehashed by the library's own resize to the smallest power of two of slots, at least
/// <see cref="Smallest"/>, that holds its pairs at most a quarter full, once it is at most an eighth full; the
/// library grows it again when it is half full. The table is a set: the slot a pair sits in changes only the order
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

    /// <summary>The slot count <paramref name="tree"/>'s table should have, or 0 to leave it as it is.</summary>
    public static int TrimmedSize(DynamicTree tree)
    {
        var (slots, count) = tree.HashSetInfo;
        if (slots <= Smallest || count * 8 > slots) return 0;
        int size = Smallest;
        while (size < count * 4) size *= 2;
        return size < slots ? size : 0;
    }

    /// <summary>Shrinks the table when it is at most an eighth full; false when this version of the library keeps
    /// its pairs some other way (then nothing is trimmed).</summary>
    /// <remarks>PERF: one read of the table's size and count when there is nothing to do; a rehash allocates the
    /// new slots, which happens only after the pair count fell by a factor of eight or the library grew the table.</remarks>
    public static bool Trim(DynamicTree tree)
    {
        if (ResizeMethod is null) return false;
        int size = TrimmedSize(tree);
        if (size > 0) ResizeMethod.Invoke(PairsField!.GetValue(tree), [size]);
        return true;
    }
}
