namespace Kavel.Engine.Scenes;

/// <summary>Resolves <c>{"$ref": "id"}</c> values against the objects and components of the file being read.</summary>
internal interface IReferenceResolver
{
    /// <summary>The object or component with <paramref name="id"/>, converted to <paramref name="type"/>; throws <see cref="ContentException"/> when impossible.</summary>
    object Resolve(string id, Type type, string field);
}
