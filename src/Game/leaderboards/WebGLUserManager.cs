using Kavel.Engine;
using Kavel.Engine.Ui;

namespace Kavel.Game.Leaderboards;

/// <summary>The web edition's name-entry panel; hidden until a screen opens it.</summary>
public sealed class WebGLUserManager : Behaviour
{
    public InputField? inputField;
    public string username = "Enter Name";

    protected override void Awake() => SceneObject.SetActive(false);
}
