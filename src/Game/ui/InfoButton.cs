using Kavel.Engine;

namespace Kavel.Game.Ui;

/// <summary>Hides its own object on the first frame.</summary>
public sealed class InfoButton : Behaviour
{
    protected override void Start() => SceneObject.SetActive(false);
}
