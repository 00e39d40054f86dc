using System.Xml;
using System.Xml.Linq;
using Corvath.Engine.Diagnostics;

namespace QovAdSdk;

/// <summary>
/// Reads configuration documents. They come from the network, so document type definitions are refused
/// (no entities, no external resources) and the text is capped in size before parsing.
/// </summary>
public static class AdXml
{
    /// <summary>The root element of the document, or null (with a log line) when it is missing, too big or not XML.</summary>
    public static XElement? TryParse(string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Warn($"QOV SDK: the {what} is empty; nothing read.");
            return null;
        }
        if (text.Length > AdSettings.MaxDocumentBytes)
        {
            Log.Warn($"QOV SDK: the {what} has {text.Length} characters (limit {AdSettings.MaxDocumentBytes}); nothing read.");
            return null;
        }
        try
        {
            return Load(text, AdSettings.MaxDocumentBytes);
        }
        catch (XmlException e)
        {
            Log.Warn($"QOV SDK: the {what} is not readable XML ({e.Message}); nothing read.");
            return null;
        }
    }

    private static XElement? Load(string text, int maxCharacters)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = maxCharacters,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using var sr = new StringReader(text);
        using var reader = XmlReader.Create(sr, settings);
        return XDocument.Load(reader, LoadOptions.None).Root;
    }

    /// <summary>Parses a document and drops it, saying nothing: a worker does this ahead of the start-up so the
    /// reader's first use costs the start-up nothing.</summary>
    internal static void WarmUp(string text, int maxCharacters)
    {
        try { _ = Load(text, maxCharacters); }
        catch (XmlException) { }
    }

    /// <summary>The direct children named "IDs", in document order.</summary>
    public static IEnumerable<XElement> IdsElements(XElement root) => root.Elements("IDs");
}
