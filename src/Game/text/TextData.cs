namespace Kavel.Game.Texts;

/// <summary>The tables of one language file: the language's name, the level texts and the common texts.</summary>
public sealed class TextData
{
    public string Language = "None";
    public List<LevelText> levelTexts = new();
    public List<CommonText> commonTexts = new();
}
