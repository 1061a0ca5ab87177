namespace Kavel.Engine;

/// <summary>Marks a non-public field as authored data: scene, template and asset files may set it, and instantiation copies it.</summary>
/// <remarks>Public instance fields are authored data without this attribute; <see cref="NonSerializedAttribute"/> opts one out.</remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
