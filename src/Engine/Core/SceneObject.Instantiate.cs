using System.Numerics;
using Kavel.Engine.Scenes;

namespace Kavel.Engine;

public sealed partial class SceneObject
{
    // A held object is inactive whatever its own flag says: templates, and trees being built.
    private bool held;

    /// <summary>Makes a held object outside any scene: inactive, its lifecycle not started.</summary>
    internal SceneObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        held = detached;
        activeInHierarchy = false;
    }

    /// <summary>True while the object is held inactive (a template root, or a tree still being built).</summary>
    internal bool IsHeld => held;

    /// <summary>Lets a built tree go live: it activates (and wakes) as its own flags and its parent allow.</summary>
    internal void ReleaseHold()
    {
        if (!held)
            return;
        held = false;
        RefreshActive();
    }

    /// <summary>
    /// Deep-copies <paramref name="original"/> (a live object or a loaded template) with its
    /// children and components; references inside the copied tree point at the copies.
    /// </summary>
    /// <remarks>
    /// Authored members are copied (public fields and read-write properties, [SerializeField]
    /// fields): arrays, lists and plain objects anew, data assets and references to objects outside
    /// the copied tree shared. Every component of the copy is in place before any Awake runs.
    /// Without a parent the copy is a root of the active scene at the original's world placement;
    /// with one, <paramref name="worldPositionStays"/> keeps that world placement, otherwise the
    /// original's local values apply under the parent.
    /// </remarks>
    /// <exception cref="InvalidOperationException">No runtime is running, or the original was destroyed.</exception>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        var runtime = RuntimeFor(original);
        using (runtime.BeginBatch())
        {
            var copy = Instantiator.CopyTree(original, out _);
            Place(copy, runtime, parent, worldPositionStays);
            return copy;
        }
    }

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    /// <remarks>As <see cref="Instantiate(SceneObject, Transform?, bool)"/>; the copy keeps the given world placement under <paramref name="parent"/>.</remarks>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var runtime = RuntimeFor(original);
        using (runtime.BeginBatch())
        {
            var copy = Instantiator.CopyTree(original, out _);
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            Place(copy, runtime, parent, worldPositionStays: true);
            return copy;
        }
    }

    /// <summary>Copies the object holding <paramref name="component"/> and returns the copy's matching component.</summary>
    /// <remarks>As <see cref="Instantiate(SceneObject, Transform?, bool)"/>, for the whole object tree below the component's object.</remarks>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed)
            throw new InvalidOperationException($"Cannot instantiate {component.GetType().Name}: it has been destroyed.");
        var runtime = RuntimeFor(component.SceneObject);
        using (runtime.BeginBatch())
        {
            var copy = Instantiator.CopyTree(component.SceneObject, out var map);
            Place(copy, runtime, parent, worldPositionStays: false);
            return (T)map[component];
        }
    }

    private static Runtime RuntimeFor(SceneObject original)
    {
        if (original.IsDestroyed)
            throw new InvalidOperationException($"Cannot instantiate '{original.Name}': it has been destroyed.");
        return Runtime.Current ?? throw new InvalidOperationException("Instantiate needs a running runtime.");
    }

    private static void Place(SceneObject copy, Runtime runtime, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays);
        else
            copy.MoveToScene(runtime.Scenes.ActiveScene);
        copy.ReleaseHold();
    }
}
