namespace Kavel.Engine.Scenes;

/// <summary>The values a number (or every component of a vector) may take in a content file.</summary>
/// <remarks>
/// Checked when a scene, template or data asset is read: a value outside the range stops the load
/// naming the file, the object and the field, before any body or collider is built from it.
/// Code that sets the member is not checked.
/// </remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The largest size a collider may have, in metres: beyond it the physics engine's broad phase breaks down.</summary>
    public const double MaxSize = 1e5;

    /// <summary>The largest mass a body may have, in kilograms.</summary>
    public const double MaxMass = 1e9;

    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>Null when <paramref name="value"/> fits, else why it does not.</summary>
    public string? Check(object? value)
    {
        switch (value)
        {
            case float f:
                return CheckOne(f);
            case double d:
                return CheckOne(d);
            case int i:
                return CheckOne(i);
            case System.Numerics.Vector2 v:
                return CheckOne(v.X) ?? CheckOne(v.Y);
            case System.Numerics.Vector3 v:
                return CheckOne(v.X) ?? CheckOne(v.Y) ?? CheckOne(v.Z);
            default:
                return null;
        }
    }

    private string? CheckOne(double v) =>
        double.IsFinite(v) && v >= Min && v <= Max ? null : $"must be a number from {Min:G} to {Max:G}, got {v:G}";
}
