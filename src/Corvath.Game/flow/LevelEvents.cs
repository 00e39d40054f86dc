using System.Globalization;

namespace Corvath.Game.Flow;

/// <summary>
/// The analytics names of a level's outcomes: "Level-" + level + "-" + outcome ("Level-12-Failed").
/// </summary>
public static class LevelEvents
{
    public const string Failed = "Failed", Success = "Sucess", Restart = "Restart";

    // PERF: a name is made once and kept (the result dialogs ask for theirs when the scene starts), so a result's
    // frame builds no string. Shared by every engine, so locked; the names are few.
    private static readonly Dictionary<(int level, string outcome), string> s_names = new();

    public static string Name(int level, string outcome)
    {
        lock (s_names)
        {
            if (s_names.TryGetValue((level, outcome), out var name)) return name;
            name = "Level-" + level.ToString(CultureInfo.InvariantCulture) + "-" + outcome;
            if (s_names.Count < 1024) s_names[(level, outcome)] = name;
            return name;
        }
    }
}
