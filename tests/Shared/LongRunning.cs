using Xunit.Abstractions;

namespace Corvath.Testing;

/// <summary>
/// Marks a test class that takes long enough to bound the whole run when it starts late: its cases run one after
/// another, so a class that begins when the others are nearly done finishes alone. <see cref="LongestFirst"/> starts
/// the marked classes first, the longest of them first.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongRunningAttribute(double seconds) : Attribute
{
    /// <summary>About how long the class takes when it runs alone (a rough figure: it only orders the classes).</summary>
    public double Seconds { get; } = seconds;
}

/// <summary>
/// Orders the test collections (one per class) for the side-by-side run: classes marked <see cref="LongRunningAttribute"/>
/// first, longest first, then the rest in the order they were found. The parallel runner starts collections in this
/// order, so the long classes no longer start near the end and run on after everything else.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var list = testCollections.ToList();
        var seconds = new Dictionary<ITestCollection, double>();
        foreach (var collection in list) seconds[collection] = SecondsOf(collection);
        // OrderByDescending is stable: unmarked classes (0 s) keep the order they were found in.
        return list.OrderByDescending(c => seconds[c]).ToList();
    }

    private static double SecondsOf(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)) return 0;
        var type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[PerClassPrefix.Length..]);
        if (type is null) return 0;
        var mark = type.GetCustomAttributes(typeof(LongRunningAttribute).AssemblyQualifiedName).FirstOrDefault();
        return mark is null ? 0 : mark.GetConstructorArguments().OfType<double>().FirstOrDefault();
    }
}
