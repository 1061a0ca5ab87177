using System.Numerics;

namespace Kavel.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Deep-copies <paramref name="original"/> (a live object or a loaded template) with its
    /// children and components; references inside the copied tree point at the copies.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        throw new NotImplementedException("scene loading lands with the scenes work");

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        throw new NotImplementedException("scene loading lands with the scenes work");

    /// <summary>Copies the object holding <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component =>
        throw new NotImplementedException("lands with the scenes work");
}
