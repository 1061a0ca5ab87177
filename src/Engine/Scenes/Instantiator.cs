/*
 * Duplicates an object tree in two phases. CopyObject recursively builds objects and components,
 * recording originals and copies in a map and a pair list; only then does CopyTree copy component
 * members. That order lets a reference to any copied part land on its copy, while one pointing
 * outside the tree stays as it is.
 */
namespace Kavel.Engine.Scenes;

/// <summary>Copies object trees for instantiation: objects, transforms, components and their authored members.</summary>
internal static class Instantiator
{
    /// <summary>
    /// A held copy of <paramref name="original"/> and its children, outside any scene; the root takes
    /// the original's world placement. <paramref name="map"/> pairs every original object and
    /// component with its copy.
    /// </summary>
    public static SceneObject CopyTree(SceneObject original, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObject(original, map, pairs);
        var t = original.Transform;
        // Replaces the local values set by CopyObject: the root copy has no parent, so its local
        // placement must hold the original's world placement.
        root.Transform.LocalPosition = t.Position;
        root.Transform.LocalRotation = t.Rotation;
        root.Transform.LocalScale = t.LossyScale;

        // A lambda cannot capture an out parameter, hence the local. The single copier keeps a
        // plain object shared by two components shared in the copy.
        var lookup = map;
        var copier = new ObjectCopier(o => lookup.TryGetValue(o, out var c) ? c : o);
        foreach (var (from, to) in pairs)
            copier.CopyMembers(from, to);
        return root;
    }

    private static SceneObject CopyObject(SceneObject original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name, detached: true)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActive(original.ActiveSelf);
        map[original] = copy;
        // Mapped by hand because the loop below skips Transform; otherwise copied fields would
        // still point at the original's transform.
        map[original.Transform] = copy.Transform;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;

        var components = original.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed)
                continue;
            var cc = copy.AddComponent(c.GetType());
            if (c is Behaviour b)
                ((Behaviour)cc).Enabled = b.Enabled;
            map[c] = cc;
            pairs.Add((c, cc));
        }

        var kids = original.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            if (child.IsDestroyed)
                continue;
            var childCopy = CopyObject(child, map, pairs);
            // Keeps the local values just copied. Children are released once attached; the root
            // stays held for the caller.
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
            childCopy.ReleaseHold();
        }
        return copy;
    }
}
