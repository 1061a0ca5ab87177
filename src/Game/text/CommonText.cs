namespace Kavel.Game.Texts;

/// <summary>One common text of a language file: a key and its text.</summary>
public sealed class CommonText
{
    public string key = "Key";
    public string text = "Text";
}
