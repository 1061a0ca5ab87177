namespace Kavel.Engine.Ui;

/// <summary>One choice of a <see cref="Dropdown"/>.</summary>
public sealed class OptionData
{
    public OptionData()
    {
    }

    public OptionData(string text) => this.text = text;

    public string text = "";
}
