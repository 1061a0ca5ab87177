/*
 * Walks a JSON tree recursively against the authored members that SerializedMember finds on a
 * type. ReadMembers matches each key to a member and hands its value to Read, which picks a
 * conversion by the member's type; arrays, lists and plain objects lead back into Read or
 * ReadMembers for their contents. A path such as "waves[2].count" grows along the way, so a fault
 * deep inside still names its place. Faults found here become a ContentException built by Fail
 * from File, the current ObjectName and that path, so the caller must set ObjectName before it
 * reads each object's fields.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Kavel.Engine.Scenes;

/// <summary>Turns JSON values of an authored file into field values, naming file, object and field on any fault.</summary>
internal sealed class ValueReader(string file, IReferenceResolver? references)
{
    /// <summary>The file being read (for messages).</summary>
    public string File { get; } = file;

    /// <summary>The object or asset whose fields are being read (for messages).</summary>
    public string ObjectName { get; set; } = "";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// ?? and ?: expressions and the compiler sees that the path ends there.
    /// </summary>
    public ContentException Fail(string? field, string problem, Exception? inner = null) =>
        new(File, ObjectName, field, problem, inner);

    /// <summary>Sets every member named in <paramref name="json"/> on <paramref name="target"/>; keys in <paramref name="reserved"/> are left to the caller.</summary>
    public void ReadMembers(object target, JsonElement json, string prefix, Func<string, bool>? reserved = null)
    {
        // Uses the run-time type, so members of a subclass chosen by "$type" are found as well.
        // Members are set one by one in file order: keys the file omits keep the values they
        // already had, a repeated key is set again by its later value, and a fault midway leaves
        // the earlier members set.
        var type = target.GetType();
        foreach (var prop in json.EnumerateObject())
        {
            string key = prop.Name;
            if (key == "$comment" || key == "$type" || reserved?.Invoke(key) == true)
                continue;
            // With prefix "stats" and key "hp" the path is "stats.hp"; at the top level, where the
            // prefix is empty, it is just "hp".
            string path = prefix.Length == 0 ? key : prefix + "." + key;
            // The lookup is exact in case, and an unknown key is a fault rather than skipped, so a
            // misspelt field cannot silently keep its default.
            var member = SerializedMember.Find(type, key)
                ?? throw Fail(path, $"{type.Name} has no field '{key}'{Suggest(type, key)}");
            object? value = Read(prop.Value, member.Type, path);
            // The range is checked on the converted value and before Set, so a refused value never
            // reaches the target.
            if (member.Range?.Check(value) is { } outOfRange)
                throw Fail(path, outOfRange);
            try
            {
                // A property setter that throws is wrapped by reflection in
                // TargetInvocationException; the catch reports the inner exception, which holds
                // the real reason.
                member.Set(target, value);
            }
            catch (TargetInvocationException e)
            {
                throw Fail(path, $"setting the value failed: {e.InnerException?.Message}", e.InnerException);
            }
        }
    }

    /// <summary>Reads <paramref name="json"/> as a value of <paramref name="type"/>.</summary>
    public object? Read(JsonElement json, Type type, string field)
    {
        // Must come before the null test below: a nullable such as int? is itself a value type, so
        // null would be refused there. Any other value is read as the underlying type.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return json.ValueKind == JsonValueKind.Null ? null : Read(json, underlying, field);
        // Null is settled here for all remaining types, so the readers below never have to return
        // it: strings, arrays, references and plain classes accept it, value types do not.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
                throw Fail(field, $"null is not a {Describe(type)}");
            return null;
        }
        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(field, "a string", json);
        // Must precede the IsPrimitive test, since bool is a primitive too and would be sent to
        // ReadNumber.
        if (type == typeof(bool))
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(field, "true or false", json),
            };
        if (type.IsEnum)
            return ReadEnum(json, type, field);
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(json, type, field);
        if (type == typeof(Vector2))
        {
            var f = Floats(json, field, 2, 2, "[x, y]");
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(json, field, 3, 3, "[x, y, z]");
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(json, field, 4, 4, "[x, y, z, w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
            return ReadRotation(json, field);
        if (type == typeof(Color))
            return ReadColor(json, field);
        if (Reflect.IsAsset(type))
            return ReadAssetReference(json, type, field);
        if (Reflect.IsEngineObject(type))
            return ReadObjectReference(json, type, field);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (json.ValueKind != JsonValueKind.Array)
                throw Expected(field, "an array", json);
            var array = Array.CreateInstance(element, json.GetArrayLength());
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Each element goes through Read with its own index in the path, so nested arrays
                // and null elements follow the same rules as single fields.
                array.SetValue(Read(item, element, $"{field}[{i}]"), i);
                i++;
            }
            return array;
        }
        if (Reflect.IsList(type, out var itemType))
        {
            if (json.ValueKind != JsonValueKind.Array)
                throw Expected(field, "an array", json);
            // For a List the number passed is only its capacity; the list starts empty and is
            // filled by Add.
            var list = (System.Collections.IList)Activator.CreateInstance(type, json.GetArrayLength())!;
            int i = 0;
            foreach (var item in json.EnumerateArray())
                list.Add(Read(item, itemType, $"{field}[{i++}]"));
            return list;
        }
        if (Reflect.IsPlain(type))
            return ReadPlain(json, type, field);
        throw Fail(field, $"values of type {type.Name} cannot be authored");
    }

    /// <summary>Euler degrees [x, y, z] or a quaternion [x, y, z, w].</summary>
    public Quaternion ReadRotation(JsonElement json, string field)
    {
        // The count alone decides the meaning: three numbers are Euler degrees, four a quaternion
        // with w last.
        var f = Floats(json, field, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        if (f.Length == 3)
            return MathUtil.Euler(f[0], f[1], f[2]);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // Compares the squared length, so anything shorter than about 1e-6 is refused; normalizing
        // a zero quaternion would give NaN. Other lengths are accepted and scaled, so [0, 0, 0, 2]
        // becomes (0, 0, 0, 1).
        if (q.LengthSquared() < 1e-12f)
            throw Fail(field, "a rotation quaternion cannot be all zeros");
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// Reads an array of min to max numbers, both ends included; shape serves only the messages.
    /// The result's length is the count in the file, which callers use to tell the three-number
    /// form from the four-number one.
    /// </summary>
    public float[] Floats(JsonElement json, string field, int min, int max, string shape)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw Expected(field, shape, json);
        int n = json.GetArrayLength();
        if (n < min || n > max)
            throw Fail(field, $"expected {shape}, got {n} numbers");
        var values = new float[n];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw Expected($"{field}[{i}]", "a number", item);
            double d = item.GetDouble();
            // Checked while still a double, because the cast would turn a number such as 1e39 into
            // infinity without an error.
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                throw Fail($"{field}[{i}]", $"{d} is out of range");
            values[i++] = (float)d;
        }
        return values;
    }

    private object ReadNumber(JsonElement json, Type type, string field)
    {
        if (json.ValueKind != JsonValueKind.Number)
            throw Expected(field, $"a number ({Describe(type)})", json);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            double d = json.GetDouble();
            if (type == typeof(float))
            {
                if (Math.Abs(d) > float.MaxValue)
                    throw Fail(field, $"{json.GetRawText()} is out of range for a float");
                return (float)d;
            }
            // A decimal is parsed again from the JSON text, as going through the double would lose
            // digits.
            return type == typeof(double) ? d : json.GetDecimal();
        }
        // Char counts as a primitive, and the conversion below would turn 65 into 'A', so it is
        // refused first.
        if (type == typeof(char))
            throw Fail(field, "single characters cannot be authored; use a string");
        // Read separately because the upper half of its range, above 9223372036854775807, does not
        // fit the long used for the other integer types.
        if (type == typeof(ulong))
            return json.TryGetUInt64(out ulong u) ? u : throw Fail(field, $"{json.GetRawText()} is not a whole number in range");
        if (!json.TryGetInt64(out long v))
            throw Fail(field, $"{json.GetRawText()} is not a whole number");
        try
        {
            // The conversion is checked and boxes the exact target type: 200 for a byte gives a
            // boxed byte, while 300 overflows and is reported as out of range.
            return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail(field, $"{v} is out of range for {Describe(type)}");
        }
    }

    private object ReadEnum(JsonElement json, Type type, string field)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        string names = string.Join(", ", Enum.GetNames(type));
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!json.TryGetInt64(out long v))
                throw Fail(field, $"{json.GetRawText()} is not a whole number");
            var value = Enum.ToObject(type, v);
            // Combined flags are usually not defined as a single value: with members 1 and 2, the
            // number 3 is accepted for a [Flags] enum and refused for any other.
            if (!flags && !Enum.IsDefined(type, value))
                throw Fail(field, $"{v} is not a value of {type.Name} ({names})");
            return value;
        }
        if (json.ValueKind != JsonValueKind.String)
            throw Expected(field, $"a {type.Name} name ({names})", json);
        string s = json.GetString()!;
        // Enum.TryParse also accepts digits, so text such as "3" is turned away here; a number has
        // to be written as a JSON number. Comma-separated names are combined by TryParse, which is
        // how a file spells several flags.
        bool looksNumeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');
        if (looksNumeric || !Enum.TryParse(type, s, ignoreCase: false, out var parsed) || !flags && !Enum.IsDefined(type, parsed!))
            throw Fail(field, $"'{s}' is not a value of {type.Name} ({names})");
        return parsed!;
    }

    private Color ReadColor(JsonElement json, string field)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string s = json.GetString()!;
            return Color.TryParse(s, out var c) ? c : throw Fail(field, $"'{s}' is not a colour; use \"#RRGGBB\", \"#RRGGBBAA\", a colour name or [r, g, b, a]");
        }
        var f = Floats(json, field, 3, 4, "a colour [r, g, b], [r, g, b, a] or \"#RRGGBB\"");
        // Alpha defaults to 1, fully opaque, when only three numbers are given.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private object ReadAssetReference(JsonElement json, Type type, string field)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw Expected(field, $"the resource path of a {type.Name}", json);
        string path = json.GetString()!;
        DataAsset? asset;
        try
        {
            asset = Resources.LoadAsset(path);
        }
        catch (ArgumentException e)
        {
            throw Fail(field, e.Message);
        }
        // A path that finds nothing is a fault rather than null; a field meant to be empty is
        // written as JSON null, which Read handles before coming here.
        if (asset is null)
            throw Fail(field, $"no asset at resource path '{path}' (dangling reference)");
        if (!type.IsInstanceOfType(asset))
            throw Fail(field, $"asset '{path}' is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }

    private object ReadObjectReference(JsonElement json, Type type, string field)
    {
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("$ref", out var idJson))
        {
            // "$ref" must be the only key, so even a "$comment" beside it is refused.
            if (idJson.ValueKind != JsonValueKind.String || json.EnumerateObject().Count() != 1)
                throw Fail(field, "a reference is written {\"$ref\": \"id\"}");
            if (references is null)
                throw Fail(field, "object references ($ref) are only valid inside scene and template files");
            return references.Resolve(idJson.GetString()!, type, field);
        }
        if (json.ValueKind == JsonValueKind.String)
        {
            // A string names a template by resource path, the way a field holds a template to instantiate.
            string path = json.GetString()!;
            SceneObject? template;
            try
            {
                template = Resources.LoadTemplate(path);
            }
            catch (ArgumentException e)
            {
                throw Fail(field, e.Message);
            }
            if (template is null)
                throw Fail(field, $"no template at resource path '{path}' (dangling reference)");
            // The field gets the template itself or a component on its root, depending on the
            // field's type.
            return ConvertObject(template, type) ?? throw Fail(field, $"template '{path}' has no {type.Name} on its root");
        }
        throw Expected(field, $"{{\"$ref\": \"id\"}} or a template path for a {type.Name}", json);
    }

    /// <summary>An object or component seen as <paramref name="type"/>: the object, its transform or its first matching component.</summary>
    public static object? ConvertObject(object source, Type type)
    {
        // A source that already fits is returned unchanged. Otherwise a component leads to its
        // owning object, which is tried itself and then searched for a component of the type; null
        // means nothing fits, and the caller words the fault.
        if (type.IsInstanceOfType(source))
            return source;
        var obj = source switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (obj is null)
            return null;
        if (type.IsInstanceOfType(obj))
            return obj;
        return obj.GetComponent(type);
    }

    private object ReadPlain(JsonElement json, Type type, string field)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Expected(field, $"an object ({type.Name})", json);
        var actual = type;
        if (json.TryGetProperty("$type", out var typeJson))
        {
            if (typeJson.ValueKind != JsonValueKind.String)
                throw Fail(field, "\"$type\" must be a type name");
            // The named type must be assignable to the declared one, so the instance always fits
            // the field. ReadMembers later skips the "$type" key.
            actual = ResolveType(typeJson.GetString()!, type, field + ".$type");
        }
        if (actual.IsAbstract || actual.IsInterface)
            throw Fail(field, $"{type.Name} is abstract; name the concrete type with \"$type\"");
        object instance;
        try
        {
            // A non-public parameterless constructor is enough. It runs before any field is read,
            // so its defaults stand for keys the file leaves out; if it throws, that surfaces as
            // TargetInvocationException.
            instance = Activator.CreateInstance(actual, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            throw Fail(field, $"{actual.Name} cannot be created from data (it needs a parameterless constructor)", e);
        }
        // For a struct, instance is a box: reflection writes into that same box, so the values set
        // are in what is returned.
        ReadMembers(instance, json, field);
        return instance;
    }

    /// <summary>Resolves a "$type" name against <paramref name="baseType"/>.</summary>
    public Type ResolveType(string name, Type baseType, string? field)
    {
        try
        {
            return TypeResolver.Resolve(name, baseType);
        }
        catch (Exception e) when (e is KeyNotFoundException or AmbiguousMatchException)
        {
            throw Fail(field, e.Message);
        }
    }

    private ContentException Expected(string field, string what, JsonElement got) =>
        Fail(field, $"expected {what}, got {Kind(got)}");

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private static string Describe(Type t) => t == typeof(float) ? "float" : t == typeof(int) ? "int" : t.Name;

    /// <summary>
    /// Called once the exact lookup has failed, so a match here differs only in case, as "speed"
    /// for "Speed". The empty result lets the caller append it unconditionally.
    /// </summary>
    private static string Suggest(Type type, string key)
    {
        foreach (var m in SerializedMember.Of(type))
            if (string.Equals(m.Name, key, StringComparison.OrdinalIgnoreCase))
                return $" (did you mean '{m.Name}'?)";
        return "";
    }
}
