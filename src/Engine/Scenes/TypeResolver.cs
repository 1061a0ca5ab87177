using System.Reflection;

namespace Kavel.Engine.Scenes;

/// <summary>Finds the class a "$type" names among the loaded assemblies.</summary>
/// <remarks>
/// A simple name ("LevelDef") or a full name ("Kavel.Game.Levels.LevelDef") is accepted; a simple
/// name shared by two candidate classes is refused so a file never binds to the wrong one.
/// </remarks>
internal static class TypeResolver
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>The one concrete-or-abstract class named <paramref name="name"/> that is assignable to <paramref name="baseType"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such class, or it does not derive from <paramref name="baseType"/>.</exception>
    /// <exception cref="AmbiguousMatchException">The simple name fits more than one class.</exception>
    public static Type Resolve(string name, Type baseType)
    {
        lock (Gate)
        {
            ScanNewAssemblies();
            if (ByFullName.TryGetValue(name, out var exact))
                return Check(exact, name, baseType);
            if (!BySimpleName.TryGetValue(name, out var list))
                throw new KeyNotFoundException($"no type named '{name}' is loaded");
            Type? found = null;
            foreach (var t in list)
            {
                if (!baseType.IsAssignableFrom(t))
                    continue;
                if (found is not null)
                    throw new AmbiguousMatchException(
                        $"type name '{name}' is ambiguous ({found.FullName}, {t.FullName}); use the full name");
                found = t;
            }
            if (found is null)
                throw new KeyNotFoundException($"type '{list[0].FullName}' is not a {baseType.Name}");
            return found;
        }
    }

    private static Type Check(Type t, string name, Type baseType) =>
        baseType.IsAssignableFrom(t) ? t : throw new KeyNotFoundException($"type '{name}' is not a {baseType.Name}");

    private static bool ownLoaded;

    /// <summary>
    /// Loads every assembly of ours beside the binaries ("Kavel*.dll"): the runtime loads an
    /// assembly only when code first touches one of its types, and a scene may name a behaviour
    /// from an assembly nothing has touched yet.
    /// </summary>
    private static void LoadOwnAssemblies()
    {
        if (ownLoaded)
            return;
        ownLoaded = true;
        string[] files;
        try
        {
            files = Directory.GetFiles(AppContext.BaseDirectory, "Kavel*.dll");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var loaded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (asm.GetName().Name is { } n)
                loaded.Add(n);
        foreach (var file in files)
        {
            try
            {
                var name = AssemblyName.GetAssemblyName(file);
                if (name.Name is null || loaded.Contains(name.Name))
                    continue;
                Assembly.Load(name);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or FileLoadException)
            {
                // Not the player's concern: a type content names from it still fails its load, naming the file.
                Log.Debug($"TypeResolver :: could not load {Path.GetFileName(file)}: {e.Message}");
            }
        }
    }

    private static void ScanNewAssemblies()
    {
        LoadOwnAssemblies();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(asm) || asm.IsDynamic || !Reflect.IsOwnAssembly(asm))
                continue;
            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || !(t.IsClass || t.IsValueType) || t.Name.Contains('<'))
                    continue;
                if (t.FullName is { } full)
                    ByFullName.TryAdd(full, t);
                if (!BySimpleName.TryGetValue(t.Name, out var list))
                    BySimpleName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
    }
}
