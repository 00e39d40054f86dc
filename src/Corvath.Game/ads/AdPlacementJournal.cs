using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;

namespace Corvath.Game.Ads;

/// <summary>
/// The placement facade's calls in the order the game made them ("showAd:&lt;unit&gt;", "hideBanner" ...),
/// one journal per engine; it fills the run report's "ads" section.
/// </summary>
public sealed class AdPlacementJournal : IReportContributor
{
    private readonly List<string> _entries = new();

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    public void Contribute(IDictionary<string, object?> report) => report["ads"] = _entries.ToArray();

    /// <summary>The journal of the engine running on this thread, if the game registered one.</summary>
    public static AdPlacementJournal? Current => EngineContext.CurrentOrNull?.GetService<AdPlacementJournal>();
}
