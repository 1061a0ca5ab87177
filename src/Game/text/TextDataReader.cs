using System.Xml;

namespace Kavel.Game.Texts;

/// <summary>Reads a language file: the XML document "TextData" with "Language", "Levels" and "CommonText".</summary>
/// <remarks>DTDs are refused and no external entity or schema is fetched: a language file is data, never a way to reach other files.</remarks>
public static class TextDataReader
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = false,
    };

    /// <summary>The tables in <paramref name="xml"/>.</summary>
    /// <exception cref="XmlException">The document is not well-formed, holds a DTD, or its root is not "TextData" (with line and position).</exception>
    public static TextData Read(string xml)
    {
        using var text = new StringReader(xml);
        using var reader = XmlReader.Create(text, Settings);
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(reader);
        var root = doc.DocumentElement;
        if (root is null || root.Name != "TextData")
            throw new XmlException($"the root element is '{root?.Name}', not 'TextData'", null, 1, 1);
        var data = new TextData();
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e)
                continue;
            switch (e.Name)
            {
                case "Language":
                    data.Language = e.InnerText.Trim();
                    break;
                case "Levels":
                    foreach (XmlNode l in e.ChildNodes)
                        if (l is XmlElement { Name: "Level" } level)
                            data.levelTexts.Add(ReadLevel(level));
                    break;
                case "CommonText":
                    foreach (XmlNode t in e.ChildNodes)
                        if (t is XmlElement { Name: "Text" } entry)
                            data.commonTexts.Add(new CommonText { key = entry.GetAttribute("Key"), text = Content(entry["Text"]) });
                    break;
            }
        }
        return data;
    }

    private static LevelText ReadLevel(XmlElement e)
    {
        var level = new LevelText { sceneName = e.GetAttribute("SceneName"), levelName = Content(e["LevelName"]) };
        if (e["Challenges"] is { } challenges)
            foreach (XmlNode c in challenges.ChildNodes)
                if (c is XmlElement { Name: "Challenge" } challenge)
                    level.challengeTexts.Add(Content(challenge));
        return level;
    }

    // A text element's content; a line break in a text is written as a real one.
    private static string Content(XmlElement? e) => e?.InnerText.Trim() ?? "";
}
