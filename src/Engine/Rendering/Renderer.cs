using System.Runtime.Serialization;

namespace Kavel.Engine.Rendering;

/// <summary>Makes its scene object visible: the base of mesh renderers.</summary>
/// <remarks>Drawn while enabled and active. Material slots map to the mesh's triangles as one set (a slot per sub-mesh is not split).</remarks>
public abstract class Renderer : Behaviour
{
    private Material[] materials = [new Material()];

    /// <summary>The first material slot; shared with whoever else holds the instance.</summary>
    [IgnoreDataMember]
    public Material SharedMaterial
    {
        get => materials[0];
        set => materials[0] = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The first material slot (alias of <see cref="SharedMaterial"/>: edits affect every holder of the instance).</summary>
    [IgnoreDataMember]
    public Material Material
    {
        get => materials[0];
        set => SharedMaterial = value;
    }

    /// <summary>Material slots (authored as resource paths); the first one draws the mesh.</summary>
    /// <remarks>Setting copies the array, so two renderers never share one slot list.</remarks>
    public Material[] Materials
    {
        get => materials;
        set
        {
            if (value is not { Length: > 0 } || Array.IndexOf(value, null) >= 0)
                throw new ArgumentException("A renderer needs at least one material and no empty slot.", nameof(value));
            materials = (Material[])value.Clone();
        }
    }

    /// <summary>Whether it throws shadows from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether the sun's shadows darken it.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>True when the last camera that drew the frame saw it (after culling).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world box around what it draws.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Renderers, this);

    protected override void OnDisable()
    {
        RenderRegistry.Renderers.Remove(this);
        IsVisible = false;
    }
}
