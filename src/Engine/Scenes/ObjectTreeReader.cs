/*
 * Turns the JSON of scene and template objects into SceneObject trees, failing with the object and
 * field at fault. ReadObject recurses through the children, copies in placed templates and queues
 * component JSON in pending; ReadFields drains that queue, and the value reader calls back into
 * Resolve when it meets a reference. One instance holds the ids and the queue, so all roots whose
 * ids may be referenced must be read before ReadFields runs. The reader's ObjectName is shared
 * state that must name the current object before any step that can fail.
 */
using System.Numerics;
using System.Text.Json;

namespace Kavel.Engine.Scenes;

/// <summary>Builds held object trees from the object format shared by scene and template files.</summary>
/// <remarks>
/// Two passes: the first makes every object and component and records their "$id"s; the second
/// reads component fields, so a <c>{"$ref": "id"}</c> may point anywhere in the file. The JSON
/// document must stay alive until <see cref="ReadFields"/> has run.
/// </remarks>
internal sealed class ObjectTreeReader : IReferenceResolver
{
    /// <summary>
    /// Keys outside this set are rejected, so a new key must be added here as well as read in
    /// ReadObject. Matching is case-sensitive: "Name" fails. "$comment" is accepted and ignored.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "$id", "$comment", "name", "tag", "layer", "active", "transform", "components", "children", "template", "overrides",
    };

    /// <summary>
    /// The error text in ReadTransform lists these keys by hand, so change both together.
    /// </summary>
    private static readonly HashSet<string> TransformKeys = new(StringComparer.Ordinal)
    {
        "$comment", "position", "rotation", "scale",
    };

    private readonly ValueReader reader;
    /// <summary>
    /// Objects and components share this one id space, so an object and a component cannot use the
    /// same "$id".
    /// </summary>
    private readonly Dictionary<string, object> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The path is stored with each entry because the reader's ObjectName has moved on to other
    /// objects by the time the fields are read.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Path)> pending = new();

    public ObjectTreeReader(string displayName)
    {
        reader = new ValueReader(displayName, this);
    }

    /// <summary>Reads one object (and its children) as a held tree under <paramref name="parent"/>, or as a held root.</summary>
    public SceneObject ReadObject(JsonElement json, Transform? parent, string where)
    {
        // Until the name is known, errors are reported against the place the caller gave.
        reader.ObjectName = where;
        if (json.ValueKind != JsonValueKind.Object)
            throw reader.Fail(null, "an object is written as a JSON object { \"name\": …, \"components\": […] }");
        // A missing name gives null and is allowed, which later lets a template keep its own name;
        // a name written as JSON null fails.
        string? name = json.TryGetProperty("name", out var nameJson)
            ? reader.Read(nameJson, typeof(string), "name") as string ?? throw reader.Fail("name", "a name cannot be null")
            : null;
        // A provisional path for errors, set again once the final name is known. An unnamed child
        // of "Track" that places a template called "Ramp" is first "Track/SceneObject", then
        // "Track/Ramp".
        reader.ObjectName = Child(where, name ?? "SceneObject", parent);
        // Checked before the object is made, so a misspelt key fails without building this object
        // or loading its template.
        foreach (var p in json.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name))
                throw reader.Fail(p.Name, $"unknown object key '{p.Name}' (known: {string.Join(", ", ObjectKeys)})");

        SceneObject obj;
        if (json.TryGetProperty("template", out var templateJson))
            obj = FromTemplate(templateJson);
        else
            obj = new SceneObject("SceneObject", detached: true);
        // A placed template keeps its own name unless the file gives one.
        if (name is not null)
            obj.Name = name;
        string path = Child(where, obj.Name, parent);
        reader.ObjectName = path;

        if (json.TryGetProperty("overrides", out var overridesJson))
        {
            // When the "template" lookup above found nothing, templateJson is a default
            // JsonElement, whose kind is Undefined.
            if (templateJson.ValueKind == JsonValueKind.Undefined)
                throw reader.Fail("overrides", "\"overrides\" changes the components of a placed template; this object has no \"template\"");
            // Runs before this object's own "components" and "children" are read, so override keys
            // can only reach what the template brought along.
            ReadOverrides(obj, overridesJson, path);
        }
        if (json.TryGetProperty("$id", out var idJson))
            Register(idJson, obj, "$id");
        // Without the key, a placed template keeps its tag; an explicit null sets "Untagged".
        if (json.TryGetProperty("tag", out var tagJson))
            obj.Tag = reader.Read(tagJson, typeof(string), "tag") as string ?? "Untagged";
        if (json.TryGetProperty("layer", out var layerJson))
            obj.Layer = ReadLayer(layerJson);
        if (json.TryGetProperty("active", out var activeJson))
            obj.SetActive((bool)reader.Read(activeJson, typeof(bool), "active")!);
        if (json.TryGetProperty("transform", out var transformJson))
            ReadTransform(obj.Transform, transformJson);

        if (parent is not null)
        {
            // The transform was read first and is kept as local values, so positions in the file
            // are relative to the parent. Only a child is released here; a root goes back to the
            // caller still held.
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.ReleaseHold();
        }

        if (json.TryGetProperty("components", out var componentsJson))
        {
            if (componentsJson.ValueKind != JsonValueKind.Array)
                throw reader.Fail("components", "expected an array of components");
            int i = 0;
            foreach (var c in componentsJson.EnumerateArray())
                ReadComponent(obj, c, i++, path);
        }
        if (json.TryGetProperty("children", out var childrenJson))
        {
            if (childrenJson.ValueKind != JsonValueKind.Array)
                throw reader.Fail("children", "expected an array of objects");
            // The result is not needed, since the call attaches the child to the parent passed in.
            foreach (var child in childrenJson.EnumerateArray())
                ReadObject(child, obj.Transform, path);
        }
        return obj;
    }

    /// <summary>Second pass: reads every component's fields now that all ids are known.</summary>
    public void ReadFields()
    {
        // Nothing may be added to pending inside this loop, because changing a list while
        // enumerating it throws.
        foreach (var (component, json, path) in pending)
        {
            reader.ObjectName = path;
            var type = component.GetType();
            // "enabled" is normally the Behaviour flag, already applied in the first pass, so it
            // is skipped here. If the component type has a serialized member of that name, the
            // first pass leaves it alone and it is read here as an ordinary field.
            bool ownEnabled = SerializedMember.Find(type, "enabled") is not null;
            reader.ReadMembers(component, json, type.Name, key => key == "$id" || key == "enabled" && !ownEnabled);
        }
        pending.Clear();
    }

    /// <summary>
    /// Called by the value reader while fields are read. An unknown id and a target that cannot be
    /// converted to the field's type both throw, so the caller never receives null.
    /// </summary>
    public object Resolve(string id, Type type, string field)
    {
        if (!ids.TryGetValue(id, out var target))
            throw reader.Fail(field, $"no object or component with \"$id\": \"{id}\" in this file (dangling reference)");
        return ValueReader.ConvertObject(target, type)
            ?? throw reader.Fail(field, $"\"{id}\" is a {Describe(target)} and has no {type.Name}");
    }

    /// <summary>
    /// A root's path is just its name and ignores where; a child "Lip" under "Track/Ramp" becomes
    /// "Track/Ramp/Lip".
    /// </summary>
    private static string Child(string where, string name, Transform? parent) => parent is null ? name : $"{where}/{name}";

    private static string Describe(object o) => o is Component c ? c.GetType().Name : "SceneObject";

    private SceneObject FromTemplate(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw reader.Fail("template", "expected the resource path of a template");
        string path = json.GetString()!;
        SceneObject? template;
        try
        {
            // A malformed path, such as one with a ".." part, throws ArgumentException, which is
            // turned into an error naming the "template" field. A well-formed path without a file
            // gives null and is reported below.
            template = Resources.LoadTemplate(path);
        }
        catch (ArgumentException e)
        {
            throw reader.Fail("template", e.Message);
        }
        if (template is null)
            throw reader.Fail("template", $"no template at resource path '{path}' (dangling reference)");
        // The loaded template is cached and shared between placements, so later changes must go to
        // a copy. The map is dropped and no ids are registered for the copied parts; the placed
        // root gets one only from its own "$id" key.
        var copy = Instantiator.CopyTree(template, out _);
        // The template's own active flag is its default; the file's "active" may override it.
        return copy;
    }

    /// <summary>
    /// Field changes for components of a placed template: keys are a component type on the root
    /// ("Kicker") or on a child by path ("Ramp/Lip:Kicker"); values are objects of fields, read in
    /// the second pass like any component's.
    /// </summary>
    private void ReadOverrides(SceneObject obj, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw reader.Fail("overrides", "expected { \"ComponentType\": { fields… }, \"Child/Path:ComponentType\": { … } }");
        foreach (var entry in json.EnumerateObject())
        {
            string key = entry.Name;
            if (key == "$comment")
                continue;
            string field = "overrides." + key;
            // The last colon splits path from type: in "Ramp/Lip:Kicker" it is at index 8, giving
            // child path "Ramp/Lip" and type "Kicker". Without a colon the index is -1 and the
            // whole key is a type on the root.
            int colon = key.LastIndexOf(':');
            var target = obj;
            string typeName = key;
            if (colon >= 0)
            {
                var child = obj.Transform.Find(key[..colon]);
                if (child is null)
                    throw reader.Fail(field, $"the template has no child '{key[..colon]}'");
                target = child.SceneObject;
                typeName = key[(colon + 1)..];
            }
            var type = reader.ResolveType(typeName, typeof(Component), field);
            // An override changes a component the template already has; it never adds one.
            var component = target.GetComponent(type)
                ?? throw reader.Fail(field, $"'{target.Name}' has no {type.Name} to override");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw reader.Fail(field, "expected an object of fields");
            // Same rule as in ReadComponent: the Behaviour flag is set now, unless the type has
            // its own "enabled" member, which waits for ReadFields.
            if (component is Behaviour b && entry.Value.TryGetProperty("enabled", out var enabledJson)
                && SerializedMember.Find(component.GetType(), "enabled") is null)
                b.Enabled = (bool)reader.Read(enabledJson, typeof(bool), field + ".enabled")!;
            // Errors in the second pass should name the child that owns the component, not the
            // placed root.
            string where = colon >= 0 ? $"{path}/{key[..colon]}" : path;
            pending.Add((component, entry.Value, where));
        }
    }

    private void ReadComponent(SceneObject obj, JsonElement json, int index, string path)
    {
        // Until the class name is known, errors identify the component by its zero-based position,
        // as in "components[0]".
        string field = $"components[{index}]";
        if (json.ValueKind != JsonValueKind.Object)
            throw reader.Fail(field, "a component is written { \"$type\": \"Name\", fields… }");
        if (!json.TryGetProperty("$type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw reader.Fail(field + ".$type", "a component needs \"$type\": the name of its class");
        var type = reader.ResolveType(typeJson.GetString()!, typeof(Component), field + ".$type");
        if (type == typeof(Transform))
            throw reader.Fail(field + ".$type", "every object has a Transform; set it with the object's \"transform\" key");
        if (type.IsAbstract)
            throw reader.Fail(field + ".$type", $"{type.Name} is abstract");
        Component component;
        try
        {
            // The listed exceptions become content errors that name the component. The inner
            // message is preferred because TargetInvocationException only wraps the exception a
            // constructor threw. Other exception types pass through unchanged.
            component = obj.AddComponent(type);
        }
        catch (Exception e) when (e is MissingMethodException or ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
        {
            throw reader.Fail(field + ".$type", $"{type.Name} cannot be added: {e.InnerException?.Message ?? e.Message}", e);
        }
        // Registered before any fields are read, so components can refer to each other in either
        // direction.
        if (json.TryGetProperty("$id", out var idJson))
            Register(idJson, component, $"{type.Name}.$id");
        if (component is Behaviour b && json.TryGetProperty("enabled", out var enabledJson)
            && SerializedMember.Find(type, "enabled") is null)
            b.Enabled = (bool)reader.Read(enabledJson, typeof(bool), $"{type.Name}.enabled")!;
        pending.Add((component, json, path));
    }

    /// <summary>
    /// The kind is tested first because GetString throws on a number or an object. TryAdd keeps the
    /// first owner of an id and makes a duplicate an error.
    /// </summary>
    private void Register(JsonElement idJson, object target, string field)
    {
        if (idJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(idJson.GetString()))
            throw reader.Fail(field, "an \"$id\" is a non-empty string");
        string id = idJson.GetString()!;
        if (!ids.TryAdd(id, target))
            throw reader.Fail(field, $"\"$id\": \"{id}\" is used twice in this file");
    }

    /// <summary>
    /// Accepts a layer name or a number. A negative lookup result means the name is unknown;
    /// numbers are limited to 0 to 31 inclusive, so 31 passes and 32 fails.
    /// </summary>
    private int ReadLayer(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            int layer = Layers.NameToLayer(name);
            return layer >= 0 ? layer : throw reader.Fail("layer", $"no layer is named '{name}'");
        }
        int number = (int)reader.Read(json, typeof(int), "layer")!;
        return number is >= 0 and <= 31 ? number : throw reader.Fail("layer", $"layer {number} is not within 0 to 31");
    }

    /// <summary>
    /// Sets only the parts present in the file, so a placed template keeps its own values for the
    /// rest. Unknown keys are rejected before anything is changed.
    /// </summary>
    private void ReadTransform(Transform t, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw reader.Fail("transform", "expected { \"position\": [x, y, z], \"rotation\": […], \"scale\": […] }");
        foreach (var p in json.EnumerateObject())
            if (!TransformKeys.Contains(p.Name))
                throw reader.Fail("transform." + p.Name, $"unknown transform key '{p.Name}' (known: position, rotation, scale)");
        if (json.TryGetProperty("position", out var pos))
            t.LocalPosition = (Vector3)reader.Read(pos, typeof(Vector3), "transform.position")!;
        if (json.TryGetProperty("rotation", out var rot))
            t.LocalRotation = reader.ReadRotation(rot, "transform.rotation");
        if (json.TryGetProperty("scale", out var scale))
        {
            // A single number scales uniformly.
            t.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)reader.Read(scale, typeof(float), "transform.scale")!)
                : (Vector3)reader.Read(scale, typeof(Vector3), "transform.scale")!;
        }
    }
}
