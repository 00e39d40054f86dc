using System.Text.Json;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Weapons.Data;

/// <summary>Opens one content file as the level files are opened: comments and trailing commas allowed, a
/// missing file, broken JSON or an unexpected shape reported as that file's error, never thrown.</summary>
internal static class WeaponJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static T? Read<T>(IContentSource source, string name, FileReport report, Func<ObjReader, T> read) where T : class
    {
        string? text = source.Read(name);
        if (text is null)
        {
            report.Error("", "missing file");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            var root = ObjReader.From(report, doc.RootElement, "");
            return root is null ? null : read(root);
        }
        catch (JsonException ex)
        {
            report.Error("", $"not valid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}");
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            report.Error("", $"{CatalogLoader.UnreadableMark}: {ex.Message}");
            return null;
        }
    }
}
