using System.Numerics;
using System.Reflection;

namespace Kavel.Engine.Scenes;

/// <summary>Type facts shared by the loaders and the copier.</summary>
internal static class Reflect
{
    private static readonly Dictionary<Assembly, bool> OwnAssemblies = new();

    /// <summary>True for assemblies whose classes may be authored: not the framework nor a third-party library.</summary>
    public static bool IsOwnAssembly(Assembly asm)
    {
        lock (OwnAssemblies)
        {
            if (OwnAssemblies.TryGetValue(asm, out bool own))
                return own;
            var name = asm.GetName().Name ?? "";
            own = !(name.StartsWith("System", StringComparison.Ordinal)
                || name.StartsWith("Microsoft", StringComparison.Ordinal)
                || name.StartsWith("Jitter", StringComparison.Ordinal)
                || name.StartsWith("Raylib", StringComparison.Ordinal)
                || name.StartsWith("xunit", StringComparison.Ordinal)
                || name.StartsWith("NVorbis", StringComparison.Ordinal)
                || name.StartsWith("BenchmarkDotNet", StringComparison.Ordinal)
                || name is "mscorlib" or "netstandard" or "testhost");
            OwnAssemblies[asm] = own;
            return own;
        }
    }

    public static bool IsEngineObject(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    public static bool IsAsset(Type t) => typeof(DataAsset).IsAssignableFrom(t);

    /// <summary>Values copied as they are: immutable or plain value data.</summary>
    public static bool IsLeaf(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color);

    public static bool IsList(Type t, out Type element)
    {
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = t.GetGenericArguments()[0];
            return true;
        }
        element = typeof(void);
        return false;
    }

    /// <summary>
    /// Engine classes that are not scene objects or assets (meshes, materials, clips, textures):
    /// resources that holders share, so copies keep the reference instead of copying them.
    /// </summary>
    public static bool IsSharedResource(Type t) =>
        t.IsClass && t.Assembly == typeof(SceneObject).Assembly && !IsAsset(t) && !IsEngineObject(t) && !t.IsArray;

    /// <summary>A class or struct of our own whose members are authored field by field.</summary>
    public static bool IsPlain(Type t) =>
        !IsLeaf(t) && !IsAsset(t) && !IsEngineObject(t) && !t.IsArray && !t.IsPointer && !t.IsByRef
        && !typeof(Delegate).IsAssignableFrom(t) && !t.IsGenericTypeDefinition && IsOwnAssembly(t.Assembly);

    /// <summary>True when a member of type <paramref name="t"/> can be read from data and copied.</summary>
    public static bool IsSerializable(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return IsSerializable(inner);
        if (IsLeaf(t) || IsAsset(t) || IsEngineObject(t))
            return true;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && IsSerializable(t.GetElementType()!);
        if (IsList(t, out var element))
            return IsSerializable(element);
        return IsPlain(t);
    }
}
