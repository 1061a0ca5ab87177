using System.Reflection;

namespace Kavel.Engine.Scenes;

/// <summary>One authored member of a type: a public or [SerializeField] field, or a public read-write property.</summary>
internal sealed class SerializedMember
{
    private static readonly Dictionary<Type, SerializedMember[]> Cache = new();
    private static readonly Dictionary<Type, Dictionary<string, SerializedMember>> ByNameCache = new();

    /// <summary>
    /// Each constructor sets exactly one of these two, so Get and Set can take a null field to mean
    /// that property is set.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SerializedMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
        Range = (AuthoredRangeAttribute?)Attribute.GetCustomAttribute(f, typeof(AuthoredRangeAttribute));
    }

    private SerializedMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
        Range = (AuthoredRangeAttribute?)Attribute.GetCustomAttribute(p, typeof(AuthoredRangeAttribute));
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The values a file may give the member, or null for any.</summary>
    public AuthoredRangeAttribute? Range { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    /// <summary>The authored members of <paramref name="type"/>, most derived first, in declaration order per level.</summary>
    public static SerializedMember[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members))
                return members;
            members = Collect(type);
            Cache[type] = members;
            // Callers share this cached array, so changing an element would change what later
            // calls get.
            return members;
        }
    }

    /// <summary>Looks a member up by its exact name.</summary>
    public static SerializedMember? Find(Type type, string name)
    {
        lock (ByNameCache)
        {
            if (!ByNameCache.TryGetValue(type, out var map))
            {
                map = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
                foreach (var m in Of(type))
                    map.TryAdd(m.Name, m);
                ByNameCache[type] = map;
            }
            return map.GetValueOrDefault(name);
        }
    }

    private static SerializedMember[] Collect(Type type)
    {
        var list = new List<SerializedMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // DeclaredOnly limits each pass to one level; the loop over BaseType is what reaches
        // private fields of base classes, which reflection on the derived type leaves out.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && !IsStop(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<') || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    continue;
                bool authored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false);
                // seen.Add runs last, so only an accepted member claims its name: a listed derived
                // field hides a base one of the same name, while a skipped one leaves the base
                // field to be listed.
                if (authored && Reflect.IsSerializable(f.FieldType) && seen.Add(f.Name))
                    list.Add(new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                // A non-public getter or setter rules a property out, and indexers need arguments
                // that Get and Set do not pass.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true })
                    continue;
                // Run-time state (a body's velocity or pose) is settable from code but is not authored data.
                if (p.IsDefined(typeof(System.Runtime.Serialization.IgnoreDataMemberAttribute), inherit: true))
                    continue;
                if (Reflect.IsSerializable(p.PropertyType) && seen.Add(p.Name))
                    list.Add(new SerializedMember(p));
            }
        }
        return list.ToArray();
    }

    // Members of the engine's own bases are handled by the loaders by name (enabled, Name).
    private static bool IsStop(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(DataAsset) || t == typeof(Component) || t == typeof(Behaviour);
}
