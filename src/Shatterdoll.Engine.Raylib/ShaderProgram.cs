using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Shatterdoll.Engine.Raylib;

/// <summary>
/// One compiled shader with the raylib material that draws with it. The instanced form reads
/// each copy's model matrix from the "instanceTransform" attribute instead of a uniform.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private ShaderProgram(Shader shader, RlMaterial material)
    {
        Shader = shader;
        Material = material;
    }

    public Shader Shader { get; }

    public RlMaterial Material;

    /// <summary>Compiles the sources; throws naming <paramref name="what"/> when the driver refuses them.</summary>
    public static ShaderProgram Load(string vertex, string fragment, bool instanced, string what)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The {what} shader did not compile; the OpenGL driver must offer GLSL 3.30.");
        }

        // Names the standard locations outright, so the draw calls find them whatever raylib guesses.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Rl.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? Rl.GetShaderLocationAttrib(shader, "instanceTransform")
            : Rl.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Rl.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Rl.GetShaderLocation(shader, "colDiffuse");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Rl.GetShaderLocation(shader, "texture0");
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        return new ShaderProgram(shader, material);
    }

    public int Location(string name) => Rl.GetShaderLocation(Shader, name);

    public void SetInt(int location, int value) => Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);

    public void SetFloat(int location, float value) => Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);

    public void SetVec3(int location, Vector3 value) => Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The material's maps belong to raylib; the shader is ours.
        Material.Shader = default;
        Rl.UnloadShader(Shader);
    }
}
