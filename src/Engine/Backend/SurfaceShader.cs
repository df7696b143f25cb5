using System.Numerics;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// One compiled surface shader (plain or instanced) and its uniform locations. Per-draw values are sent only when
/// they change, so a run of similar meshes costs one upload.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    // raylib reads the instance transform attribute from the model-matrix slot of the shader's locations.
    private const int ModelMatrixSlot = 9;

    private readonly int locUvRect, locBottom, locMode, locLightDir, locLightColor, locAmbient;
    private int mode = int.MinValue;
    private Vector4 uvRect = new(float.NaN);
    private Vector4 bottom = new(float.NaN);

    private unsafe SurfaceShader(Shader shader, bool instanced)
    {
        Shader = shader;
        if (instanced) shader.Locs[ModelMatrixSlot] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locUvRect = Raylib.GetShaderLocation(shader, "uvRect");
        locBottom = Raylib.GetShaderLocation(shader, "colBottom");
        locMode = Raylib.GetShaderLocation(shader, "shadeMode");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null when the driver refuses it.</summary>
    public static SurfaceShader? Load(string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        return Raylib.IsShaderValid(shader) ? new SurfaceShader(shader, instanced) : null;
    }

    public void SetLighting(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, locLightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Mode 0 lit, 1 unlit, 2 gradient; the texture sub-rect; the gradient's bottom colour.</summary>
    public void SetLook(int shadeMode, Vector4 uv, Vector4 bottomColor)
    {
        if (shadeMode != mode)
        {
            mode = shadeMode;
            Raylib.SetShaderValue(Shader, locMode, shadeMode, ShaderUniformDataType.Int);
        }
        if (uv != uvRect)
        {
            uvRect = uv;
            Raylib.SetShaderValue(Shader, locUvRect, uv, ShaderUniformDataType.Vec4);
        }
        if (bottomColor != bottom)
        {
            bottom = bottomColor;
            Raylib.SetShaderValue(Shader, locBottom, bottomColor, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
