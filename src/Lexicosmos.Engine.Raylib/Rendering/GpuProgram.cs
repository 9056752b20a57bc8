/*
 * Compiles a vertex and fragment shader pair and feeds the program values by uniform name. The
 * constructor either yields a usable program or throws, so the other methods do not check the id.
 * Call Use before Set or SetTexture, because GL writes uniforms to the program currently enabled,
 * whichever object looked the location up. The setters get their location through Loc, which
 * remembers it.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>A compiled shader with its uniform locations looked up once by name.</summary>
sealed unsafe class GpuProgram : IDisposable
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GpuProgram(string name, string vertex, string fragment)
    {
        Name = name;
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        // raylib falls back to its default shader when compiling fails.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (see the raylib lines above).");
    }

    public string Name { get; }
    public Shader Shader { get; }
    public uint Id => Shader.Id;

    int Loc(string uniform)
    {
        // A name the shader lacks gives -1, which is cached too: setters then skip the value
        // silently, so a misspelt name raises no error.
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = RL.GetShaderLocation(Shader, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void Set(string uniform, float v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(string uniform, Vector2 v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(string uniform, Vector3 v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(string uniform, Vector4 v)
    {
        int loc = Loc(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Sets a matrix given in System.Numerics row-vector form.</summary>
    public void Set(string uniform, Matrix4x4 rowVectorForm)
    {
        // Callers pass the matrix unconverted; converting it beforehand would apply ForGl twice.
        int loc = Loc(uniform);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, ViewState.ForGl(rowVectorForm));
    }

    /// <summary>Binds a texture to unit 0 for the sampler uTex.</summary>
    public void SetTexture(uint textureId)
    {
        // EnableTexture binds to the active unit, so the unit is chosen first; the sampler
        // receives the unit number, not the texture id.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        int loc = Loc("uTex");
        if (loc >= 0) { int unit = 0; Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1); }
    }

    /// <summary>
    /// Needs the GL context, so call it before the window closes.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
