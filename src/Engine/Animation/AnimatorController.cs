using Kavel.Engine.Scenes;

namespace Kavel.Engine.Animation;

/// <summary>An animation state machine: parameters and layers of states with transitions. Shared by every animator that uses it.</summary>
/// <remarks>Animators never change the asset; parameter values and state times live in each <see cref="Animator"/>.</remarks>
public sealed class AnimatorController : DataAsset
{
    /// <summary>Parameters the transitions and code use.</summary>
    public List<AnimatorControllerParameter> parameters = new();

    /// <summary>Layers, bottom first.</summary>
    public List<AnimatorControllerLayer> layers = new();
}
