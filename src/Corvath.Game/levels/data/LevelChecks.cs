/*
 * Checks a parsed level against the environments, sky count and props it depends on, and writes
 * each problem to the report rather than throwing, so one run can list several. Check resolves the
 * environment first, because its bounds, pieces and ids feed the later steps. Level and
 * environment pieces are then flattened into one placed list that both the target and the spawn
 * checks search. CheckIds has to run before CheckObjectives, which looks its names up in the id
 * set it builds. The report is the sole output.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Corvath.Engine.Physics;

namespace Corvath.Game.Levels.Data;

/// <summary>
/// Checks a level against everything it refers to: the environment and sky exist, every id is
/// unique, the objectives name real targets and form one Kill objective over all of them, the number
/// in the sentence is the target count, and the targets rest on top of what they stand on, inside
/// the playable bounds, not inside anything solid. The player must spawn on walkable ground.
/// </summary>
internal static partial class LevelChecks
{
    /// <summary>How far (m) a foot point may be off the top it stands on.</summary>
    public const float RestTolerance = 0.01f;

    public static void Check(LevelDef level, FileReport r, IReadOnlyList<EnvironmentDef?> environments, int skyCount,
        IReadOnlyDictionary<string, PropGroupDef> props)
    {
        EnvironmentDef? env = null;
        if (level.Environment is int e)
        {
            // LevelReader limits the number to 0 to 99, so just the upper end and an empty slot
            // are tested: with 3 environments, 3 is rejected. After an error env stays null and
            // the remaining checks run on the level's own pieces.
            if (e >= environments.Count || environments[e] is null)
                r.Error("environment", $"{e} is not a loaded environment (0 to {environments.Count - 1})");
            else env = environments[e];
        }
        if (level.Sky < 0 || level.Sky >= skyCount) r.Error("sky", $"{level.Sky} is outside 0 to {skyCount - 1}");

        // The level's own bounds win over the environment's. When both are missing, one error is
        // reported here and the position checks below skip their bounds test.
        var bounds = level.OwnBounds ?? env?.Bounds;
        if (bounds is null) r.Error("bounds", "missing (a level without an environment needs its own bounds)");

        // Copied into a new list so that adding the environment's pieces leaves level.Pieces
        // unchanged.
        var scenery = new List<PieceDef>(level.Pieces);
        if (env is not null) scenery.AddRange(env.Pieces);
        var placed = Placement.Flatten(scenery, props);

        var ids = CheckIds(level, env, r);
        CheckObjectives(level, ids, r);
        CheckSentence(level, r);
        CheckTargets(level, placed, bounds, r);
        CheckSpawn(level, placed, bounds, r);
    }

    /// <summary>
    /// Fills one set in the order environment, level pieces, targets, so a clash is reported
    /// against the later entry: a level piece reusing an environment id gets the error. Pieces
    /// without an id are skipped, and case matters.
    /// </summary>
    private static HashSet<string> CheckIds(LevelDef level, EnvironmentDef? env, FileReport r)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (env is not null)
            foreach (var p in env.Pieces)
                if (p.Id is not null) ids.Add(p.Id);
        for (int i = 0; i < level.Pieces.Count; i++)
            if (level.Pieces[i].Id is string id && !ids.Add(id))
                r.Error($"pieces[{i}].id", $"\"{id}\" is already used (ids of the environment count too)");
        for (int i = 0; i < level.Targets.Count; i++)
            if (!ids.Add(level.Targets[i].Id))
                r.Error($"targets[{i}].id", $"\"{level.Targets[i].Id}\" is already used");
        return ids;
    }

    /// <summary>
    /// Looks up the ids of every objective, then holds the first Kill objective to exactly the set
    /// of target ids: no duplicates, none missing, nothing extra.
    /// </summary>
    private static void CheckObjectives(LevelDef level, HashSet<string> ids, FileReport r)
    {
        var targetIds = new HashSet<string>(level.Targets.Select(t => t.Id), StringComparer.Ordinal);
        int kills = 0;
        for (int i = 0; i < level.Objectives.Count; i++)
        {
            var obj = level.Objectives[i];
            string path = $"objectives[{i}]";
            for (int j = 0; j < obj.Objects.Count; j++)
                if (!ids.Contains(obj.Objects[j]))
                    r.Error($"{path}.objects[{j}]", $"no target or piece has the id \"{obj.Objects[j]}\"");
            if (obj.Type != ObjectiveType.Kill) continue;
            // Every break reports one kill, and a level whose first Kill objective completes while a
            // second is pending would treat that objective's last target as the final one.
            if (++kills > 1)
            {
                r.Error($"{path}.type", "a level has one Kill objective at most (a second one would end the level early)");
                continue;
            }
            // The number of entries is the number of kills needed, so a duplicate matters: [a, b,
            // b] would ask for three breaks with two targets to break.
            var listed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var id in obj.Objects)
                if (!listed.Add(id)) r.Error($"{path}.objects", $"\"{id}\" is listed twice");
            foreach (var id in targetIds)
                if (!listed.Contains(id)) r.Error($"{path}.objects", $"target \"{id}\" is missing (every target must count)");
            // An id unknown altogether was already reported in the loop above, so this only names
            // known pieces that are not targets.
            foreach (var id in listed)
                if (ids.Contains(id) && !targetIds.Contains(id))
                    r.Error($"{path}.objects", $"\"{id}\" is not a target, so breaking it is never reported");
        }
        if (kills == 0 && level.Targets.Count > 0) r.Error("objectives", "the targets need a Kill objective");
    }

    private static void CheckSentence(LevelDef level, FileReport r)
    {
        // Only the first run of digits counts: "Break 5 bottles in 30 seconds" compares 5. A
        // sentence without digits is not checked.
        var m = NumberInSentence().Match(level.Sentence);
        if (!m.Success) return;
        int said = int.Parse(m.Value, CultureInfo.InvariantCulture);
        if (said != level.Targets.Count)
            r.Error("sentence", $"says {said} but the level has {level.Targets.Count} targets");
    }

    private static void CheckTargets(LevelDef level, List<PlacedPiece> placed, Bounds? bounds, FileReport r)
    {
        for (int i = 0; i < level.Targets.Count; i++)
        {
            var t = level.Targets[i];
            string path = $"targets[{i}]";
            if (bounds is Bounds b && !b.Contains(t.Position)) r.Error($"{path}.position", "outside the level's bounds");
            CheckRest(t, placed, r, path);
            // Tests the target's middle, half its height above the foot, because the foot itself
            // lies on the surface of its support.
            foreach (var p in placed)
                if (p.HasCollider() && p.Contains(t.Centre))
                    r.Error($"{path}.position", $"inside {Describe(p)}");
            // Compares with earlier targets only, so each pair is tested once and the later target
            // gets the error.
            for (int j = 0; j < i; j++)
            {
                var o = level.Targets[j];
                var d = new Vector2(t.Position.X - o.Position.X, t.Position.Z - o.Position.Z).Length();
                // Two targets clash when their feet differ in height by less than the shorter
                // one's height and their axes are closer than the sum of their radii. Diameters
                // 0.08 and 0.12 give a limit of 0.1, so 0.09 apart is an overlap.
                bool stacked = MathF.Abs(t.Position.Y - o.Position.Y) < MathF.Min(t.Type.Height, o.Type.Height);
                if (stacked && d < (t.Type.Diameter + o.Type.Diameter) * 0.5f)
                    r.Error($"{path}.position", $"overlaps target \"{o.Id}\"");
            }
        }
    }

    /// <summary>
    /// Several placed pieces can share the owner id, and one suitable top is enough. Otherwise a
    /// single error tells apart an unknown id, a foot over no level top, and a foot at the wrong
    /// height.
    /// </summary>
    private static void CheckRest(TargetDef t, List<PlacedPiece> placed, FileReport r, string path)
    {
        bool found = false;
        float? nearestTop = null;
        foreach (var p in placed)
        {
            if (p.Owner != t.On) continue;
            found = true;
            // Set after found, so a tilted piece counts as existing but cannot hold a target.
            if (!p.IsLevel || !p.IsOverTop(t.Position)) continue;
            if (MathF.Abs(p.Top - t.Position.Y) <= RestTolerance) return;
            // Keeps the closest top for the message: with the foot at 1.0 and tops at 0.75 and
            // 0.9, it names 0.9.
            if (nearestTop is null || MathF.Abs(p.Top - t.Position.Y) < MathF.Abs(nearestTop.Value - t.Position.Y))
                nearestTop = p.Top;
        }
        if (!found) r.Error($"{path}.on", $"no piece or prop has the id \"{t.On}\"");
        else if (nearestTop is float top)
            r.Error($"{path}.position", $"not resting on \"{t.On}\": its top is at y {F(top)}, the foot at y {F(t.Position.Y)}");
        else r.Error($"{path}.position", $"not over the top of \"{t.On}\"");
    }

    private static void CheckSpawn(LevelDef level, List<PlacedPiece> placed, Bounds? bounds, FileReport r)
    {
        var s = level.Spawn.Position;
        if (bounds is Bounds b && !b.Contains(s)) r.Error("spawn.position", "outside the level's bounds");
        bool grounded = false;
        foreach (var p in placed)
        {
            // The height tolerance is wider than RestTolerance. The loop goes on after a match
            // because the remaining pieces still need the collider test below.
            if (p.Piece.Role == PieceRole.Ground && p.IsLevel && p.IsOverTop(s) && MathF.Abs(p.Top - s.Y) <= 0.05f)
                grounded = true;
            // Tests a point 1 m above the feet, since the feet themselves touch the ground piece.
            if (p.HasCollider() && p.Contains(s + new Vector3(0f, 1f, 0f)))
                r.Error("spawn.position", $"the player would start inside {Describe(p)}");
        }
        if (!grounded) r.Error("spawn.position", "not standing on a ground piece");
    }

    private static bool HasCollider(this PlacedPiece p) => p.Piece.HasCollider;

    /// <summary>
    /// A piece without an owner has no id to quote, so its kind and centre identify it.
    /// </summary>
    private static string Describe(PlacedPiece p) =>
        p.Owner is null ? $"a {p.Piece.Kind.ToString().ToLowerInvariant()} at {V(p.Centre)}" : $"\"{p.Owner}\"";

    /// <summary>
    /// At most three decimals and a point whatever the system's culture, so 1.25 reads the same on
    /// every machine.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

    [GeneratedRegex(@"\d+")]
    private static partial Regex NumberInSentence();
}
