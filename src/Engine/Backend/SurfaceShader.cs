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

    private readonly int locUvRect, locBottom, locMode, locLightDir, locLightColor, locAmbient, locViewer;
    private readonly int locShadowMatrix, locNormalOffset, locReceive, locStrength, locTexels, locMapSize, locBias, locSlopeBias;
    private int mode = int.MinValue;
    private int receive = int.MinValue;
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
        locViewer = Raylib.GetShaderLocation(shader, "viewer");
        locShadowMatrix = Raylib.GetShaderLocation(shader, "shadowMatrix");
        locNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        locReceive = Raylib.GetShaderLocation(shader, "receiveShadows");
        locStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
        locTexels = Raylib.GetShaderLocation(shader, "shadowTexels");
        locMapSize = Raylib.GetShaderLocation(shader, "shadowMapSize");
        locBias = Raylib.GetShaderLocation(shader, "shadowBias");
        locSlopeBias = Raylib.GetShaderLocation(shader, "shadowSlopeBias");
        // raylib binds the material's second map to the texture unit of this location when drawing.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null when the driver refuses it.</summary>
    public static SurfaceShader? Load(string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        return Raylib.IsShaderValid(shader) ? new SurfaceShader(shader, instanced) : null;
    }

    /// <summary>
    /// The light and, for highlights, the viewer: the camera's position with w 1, or for an orthographic view the
    /// unit direction toward the camera with w 0.
    /// </summary>
    public void SetLighting(Vector3 direction, Vector3 color, Vector3 ambient, Vector4 viewer)
    {
        Raylib.SetShaderValue(Shader, locViewer, viewer, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, locLightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// This view's shadow map: world to map matrix (row-vector), how far surfaces are pushed along their normal
    /// before the lookup (world units), the strength, the texels the light box spans each way (in the corner of a
    /// map of <paramref name="mapSize"/> texels), the depth bias and the bias per unit of a face's slant to the light
    /// (depth units). A strength of 0 turns receiving off for the view.
    /// </summary>
    public void SetShadows(in Matrix4x4 worldToMap, float normalOffset, float strength, float texels, float mapSize, float bias, float slopeBias)
    {
        Raylib.SetShaderValue(Shader, locTexels, texels, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locMapSize, mapSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locSlopeBias, slopeBias, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(Shader, locShadowMatrix, Matrix4x4.Transpose(worldToMap));
        Raylib.SetShaderValue(Shader, locNormalOffset, normalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locStrength, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locBias, bias, ShaderUniformDataType.Float);
    }

    /// <summary>Mode 0 lit, 1 unlit, 2 gradient; the texture sub-rect; the gradient's bottom colour; whether it shows shadows.</summary>
    public void SetLook(int shadeMode, Vector4 uv, Vector4 bottomColor, bool receiveShadows)
    {
        var r = receiveShadows ? 1 : 0;
        if (r != receive)
        {
            receive = r;
            Raylib.SetShaderValue(Shader, locReceive, r, ShaderUniformDataType.Int);
        }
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
