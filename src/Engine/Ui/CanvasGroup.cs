namespace Kavel.Engine.Ui;

/// <summary>Fades and gates a whole branch of the interface at once.</summary>
/// <remarks>Groups multiply down the hierarchy until one with <see cref="ignoreParentGroups"/>.</remarks>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity multiplied into everything below, 0…1.</summary>
    public float alpha = 1f;

    /// <summary>Whether widgets below accept input.</summary>
    public bool interactable = true;

    /// <summary>Whether graphics below can be hit by the pointer.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Stops the groups above from applying here.</summary>
    public bool ignoreParentGroups;

    /// <summary>The combined alpha, interactability and raycast blocking of the groups above and at <paramref name="from"/>.</summary>
    public static void Combine(Transform from, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled)
                continue;
            alpha *= Math.Clamp(g.alpha, 0f, 1f);
            interactable &= g.interactable;
            blocksRaycasts &= g.blocksRaycasts;
            if (g.ignoreParentGroups)
                break;
        }
    }
}
