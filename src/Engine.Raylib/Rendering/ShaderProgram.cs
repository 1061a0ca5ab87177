using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>A compiled shader with uniform locations looked up once, and allocation-free setters.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new();

    public ShaderProgram(string vertex, string fragment, string name)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader failed to compile; see the raylib log above.");
        Name = name;
    }

    public Shader Shader { get; }
    public string Name { get; }

    /// <summary>The location of <paramref name="uniform"/> (−1 when the compiler dropped it); cache the result.</summary>
    public int Loc(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
            locations[uniform] = loc = RL.GetShaderLocation(Shader, uniform);
        return loc;
    }

    public void Set(int loc, float v)
    {
        if (loc >= 0)
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    public void SetInt(int loc, int v)
    {
        if (loc >= 0)
            RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    }

    /// <summary>Uploads a matrix given in GLSL orientation (element row i, column j is Mij).</summary>
    public void SetMatrix(int loc, Matrix4x4 m)
    {
        if (loc >= 0)
            RL.SetShaderValueMatrix(Shader, loc, m);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
