namespace Kavel.Engine.Rendering;

/// <summary>The built-in generated shapes.</summary>
public enum PrimitiveType
{
    /// <summary>No generated shape: the mesh is set in code.</summary>
    None,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Torus,
    Plane,
}
