using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Prefs;

namespace Kavel.Game.Cameras;

/// <summary>Switches the post effects of the camera's post-processing layer from the player's settings.</summary>
/// <remarks>
/// Depth of field, bloom and motion blur each follow their own setting; colour grading follows the
/// post-effect stack, which also gates the other three. Re-applied whenever a post-effect or
/// quality setting changes.
/// </remarks>
public sealed class PostEffects : Behaviour
{
    public PostProcessLayer? effectsLayer;

    private Action? toggle;

    protected override void Awake()
    {
        effectsLayer ??= GetComponent<PostProcessLayer>() ?? SceneObject.AddComponent<PostProcessLayer>();
        GraphicsManager.Init();
    }

    protected override void OnEnable()
    {
        toggle ??= TogglePostProcessing;
        GraphicsManager.OnPostEffectsChanged.Add(toggle);
        GraphicsManager.OnGraphicsQualityChanged.Add(toggle);
        TogglePostProcessing();
    }

    protected override void OnDisable()
    {
        if (toggle is null)
            return;
        GraphicsManager.OnPostEffectsChanged.Remove(toggle);
        GraphicsManager.OnGraphicsQualityChanged.Remove(toggle);
    }

    /// <summary>Sets the layer's effect switches from the settings.</summary>
    public void TogglePostProcessing()
    {
        if (effectsLayer is null)
            return;
        bool stack = PlayerPrefsManager.PostStackEnabled;
        effectsLayer.ColorGrading.Enabled = stack;
        effectsLayer.Bloom.Enabled = stack && PlayerPrefsManager.BloomEnabled;
        effectsLayer.DepthOfField.Enabled = stack && PlayerPrefsManager.DofEnabled;
        effectsLayer.MotionBlur.Enabled = stack && PlayerPrefsManager.MotionBlurEnabled;
    }
}
