namespace Kavel.Game.Save.Nrbf;

/// <summary>The declared type of a class member as the stream's member type information gives it.</summary>
/// <param name="Kind">Primitive, String, PrimitiveArray, SystemClass or Class.</param>
/// <param name="Primitive">The primitive type for Primitive and PrimitiveArray members.</param>
/// <param name="TypeName">The class name for SystemClass and Class members.</param>
/// <param name="Library">The library of a Class member.</param>
internal readonly record struct NrbfMemberType(NrbfBinaryType Kind, NrbfPrimitive Primitive = default, string? TypeName = null, string? Library = null)
{
    public static readonly NrbfMemberType Boolean = new(NrbfBinaryType.Primitive, NrbfPrimitive.Boolean);
    public static readonly NrbfMemberType Int32 = new(NrbfBinaryType.Primitive, NrbfPrimitive.Int32);
    public static readonly NrbfMemberType Single = new(NrbfBinaryType.Primitive, NrbfPrimitive.Single);
    public static readonly NrbfMemberType TimeSpan = new(NrbfBinaryType.Primitive, NrbfPrimitive.TimeSpan);
    public static readonly NrbfMemberType String = new(NrbfBinaryType.String);

    public static NrbfMemberType ArrayOf(NrbfPrimitive primitive) => new(NrbfBinaryType.PrimitiveArray, primitive);

    public static NrbfMemberType SystemClass(string typeName) => new(NrbfBinaryType.SystemClass, TypeName: typeName);

    public static NrbfMemberType Class(string typeName, string library) => new(NrbfBinaryType.Class, TypeName: typeName, Library: library);
}
