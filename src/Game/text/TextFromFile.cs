using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Texts;

/// <summary>Shows the whole content of a text asset (credits, licences) in the UI text on its object.</summary>
public sealed class TextFromFile : Behaviour
{
    public TextAsset? textAsset;

    protected override void Start()
    {
        if (textAsset is not null && GetComponent<Engine.Ui.Text>() is { } text)
            text.text = textAsset.text;
    }
}
