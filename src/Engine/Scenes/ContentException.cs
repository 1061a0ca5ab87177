namespace Kavel.Engine.Scenes;

/// <summary>Broken authored data: an unknown type or field, a bad value or a dangling reference.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner)
{
}
