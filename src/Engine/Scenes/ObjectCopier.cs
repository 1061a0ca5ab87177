using System.Collections;
using System.Runtime.CompilerServices;

namespace Kavel.Engine.Scenes;

/// <summary>Copies authored members deeply: new arrays, lists and plain objects; assets shared; engine objects mapped.</summary>
/// <remarks>A plain object reached twice is copied once, so shared sub-objects stay shared in the copy.</remarks>
internal sealed class ObjectCopier(Func<object, object> mapEngineObject)
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    public object NewInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }

    /// <summary>Copies every authored member of <paramref name="source"/> onto <paramref name="target"/> (same type).</summary>
    public void CopyMembers(object source, object target)
    {
        foreach (var m in SerializedMember.Of(source.GetType()))
            m.Set(target, Copy(m.Get(source), m.Type));
    }

    public object? Copy(object? value, Type declared)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        if (Reflect.IsLeaf(type) || value is DataAsset || Reflect.IsSharedResource(type))
            return value;
        if (value is SceneObject or Component)
            return mapEngineObject(value);
        if (copies.TryGetValue(value, out var done))
            return done;
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            if (!type.IsValueType)
                copies[value] = copy;
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(Copy(array.GetValue(i), element), i);
            return copy;
        }
        if (Reflect.IsList(type, out var itemType))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            copies[value] = copy;
            for (int i = 0; i < list.Count; i++)
                copy.Add(Copy(list[i], itemType));
            return copy;
        }
        if (type.IsValueType)
        {
            // A struct copies by value, private state included; only what it points at needs copying.
            var boxed = RuntimeHelpers.GetObjectValue(value)!;
            if (Reflect.IsPlain(type) && type.Assembly != typeof(SceneObject).Assembly)
                CopyMembers(value, boxed);
            return boxed;
        }
        if (Reflect.IsPlain(type))
        {
            var copy = NewInstance(type);
            copies[value] = copy;
            CopyMembers(value, copy);
            return copy;
        }
        // Not authored data (framework collections and the like): keep the reference.
        return value;
    }
}
