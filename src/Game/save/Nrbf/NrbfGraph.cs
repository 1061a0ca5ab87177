namespace Kavel.Game.Save.Nrbf;

/// <summary>A node of an object graph to be written: a class instance or an array.</summary>
internal abstract class NrbfNode;

/// <summary>A class instance: its type, library (null for the runtime library) and members in order.</summary>
/// <remarks>
/// A value type (an enumeration, a key-value pair) is written inline where it is used; any other
/// instance is written once, after the record that first refers to it, and referred to by ID.
/// </remarks>
internal sealed class NrbfClass(string typeName, string? library, bool isValueType = false) : NrbfNode
{
    public string TypeName { get; } = typeName;

    public string? Library { get; } = library;

    public bool IsValueType { get; } = isValueType;

    public List<(string Name, NrbfMemberType Type, object? Value)> Members { get; } = new();

    /// <summary>Adds a member; the value is a primitive, a string, an <see cref="NrbfNode"/> or null.</summary>
    public NrbfClass Add(string name, NrbfMemberType type, object? value)
    {
        Members.Add((name, type, value));
        return this;
    }
}

/// <summary>A single-dimensional array of primitives (bool[], float[]).</summary>
internal sealed class NrbfPrimitiveArray(NrbfPrimitive type, Array values) : NrbfNode
{
    public NrbfPrimitive Type { get; } = type;

    public Array Values { get; } = values;
}

/// <summary>A single-dimensional array of class instances (or nulls) of one element type.</summary>
internal sealed class NrbfObjectArray(NrbfMemberType elementType, NrbfClass?[] items) : NrbfNode
{
    public NrbfMemberType ElementType { get; } = elementType;

    public NrbfClass?[] Items { get; } = items;
}
