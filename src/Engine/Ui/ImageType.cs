namespace Kavel.Engine.Ui;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    Simple = 0,
    /// <summary>Only <see cref="Image.fillAmount"/> of the image is drawn, as <see cref="Image.fillMethod"/> says.</summary>
    Filled = 3,
}
