using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Storage;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>
/// The run report's "objectives" section: the stored level, its sentence, environment and sky as level setup
/// placed them, the live targets (active objects tagged "BreakableGlass") and the objective handler's state (started,
/// the current objective, the kills it still needs and the kills it counted).
/// </summary>
public sealed class LevelReport : IReportContributor
{
    private readonly EngineContext _engine;

    private LevelReport(EngineContext engine) => _engine = engine;

    public static void Register(EngineContext engine)
    {
        if (engine.GetService<LevelReport>() is not null) return;
        var report = new LevelReport(engine);
        engine.SetService(report);
        engine.AddSystem(report);
    }

    public void Contribute(IDictionary<string, object?> report)
    {
        var scene = _engine.Scenes.ActiveScene;
        var setup = scene.FindComponent<Levels_Handler_Krt>();
        var handler = scene.FindComponent<Objective_Handler_Krt>();
        if (setup is null && handler is null) return;
        var targets = new List<string>();
        foreach (var o in scene.FindAllTagged(GameTags.BreakableGlass)) targets.Add(o.Name);
        report["objectives"] = new Dictionary<string, object?>
        {
            ["level"] = _engine.Preferences.GetInt(Levels_Handler_Krt.LevelKey),
            ["sentence"] = setup?.textStatment?.Value,
            ["environment"] = setup?.PlacedEnvironment?.Name,
            ["content"] = setup?.PlacedContent?.Name,
            ["sky"] = SceneSky.Of(scene).Index,
            ["targets"] = targets.ToArray(),
            ["started"] = handler?.Started ?? false,
            ["progress"] = handler?.Progress ?? 0,
            ["enemies"] = handler?.Enemies ?? 0,
            ["kills"] = handler?.Kills ?? 0,
        };
    }
}
