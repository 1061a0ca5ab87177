using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>Conversions between engine conventions (row vectors, left-handed, z forward) and GL's (column vectors, right-handed).</summary>
/// <remarks>
/// A "GL matrix" here holds element (row i, column j) in Mij, the orientation raylib and GLSL use.
/// The view mirrors z so that the engine's forward becomes GL's −z; x and y keep their sense on screen.
/// </remarks>
internal static class GlMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>GL view matrix from an engine world-to-camera matrix (row vectors).</summary>
    public static Matrix4x4 View(in Matrix4x4 worldToCamera) => Matrix4x4.Transpose(worldToCamera * MirrorZ);

    /// <summary>GL model matrix from an engine local-to-world matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);

    /// <summary>GL perspective projection (depth −1…1).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>GL orthographic projection (depth −1…1).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, -(right + left) / (right - left),
        0, 2f / (top - bottom), 0, -(top + bottom) / (top - bottom),
        0, 0, -2f / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);

    /// <summary>A linear colour from an authored (display) colour, for lighting maths.</summary>
    public static Vector3 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    public static Vector4 Linear4(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), c.A);

    private static float ToLinear(float v) => v <= 0 ? 0 : MathF.Pow(v, 2.2f);
}
