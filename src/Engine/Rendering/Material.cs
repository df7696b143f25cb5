using System.ComponentModel.DataAnnotations;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>How a material shades its surface.</summary>
public enum MaterialShader
{
    /// <summary>Base colour × texture, lit by the directional light (diffuse) plus ambient.</summary>
    Lit,

    /// <summary>Base colour × texture, no lighting.</summary>
    Unlit,

    /// <summary>A vertical blend from "_BottomColor" to "_TopColor" over the mesh's texture v (0 at the bottom), no lighting.</summary>
    Gradient,
}

/// <summary>
/// The look of a surface: a shader and its named colour properties ("_BaseColor", "_TopColor", "_BottomColor", and
/// any other name code sets). Renderers share the material they are given, so a change shows on every renderer
/// that uses it; <see cref="Material(Material)"/> makes a private copy. Authored as a data asset:
/// <c>{ "type": "Material", "fields": { "shader": "Lit", "baseColor": "#FF4040" } }</c>.
/// </summary>
public sealed class Material : DataAsset
{
    public const string BaseColorName = "_BaseColor";
    public const string TopColorName = "_TopColor";
    public const string BottomColorName = "_BottomColor";

    private readonly Dictionary<string, Color> extraColors = new(StringComparer.Ordinal);

    public MaterialShader shader = MaterialShader.Lit;

    /// <summary>"_BaseColor": the surface colour (multiplies the texture).</summary>
    public Color baseColor = Color.White;

    /// <summary>"_TopColor" of the gradient shader.</summary>
    public Color topColor = Color.White;

    /// <summary>"_BottomColor" of the gradient shader.</summary>
    public Color bottomColor = Color.Black;

    /// <summary>The lit shader's highlight colour (black, the default, draws none): a glint where the surface turns the light toward the camera.</summary>
    public Color specularColor = Color.Clear;

    /// <summary>How tight the lit shader's highlight is, 0 (broad sheen) to 1 (a pin-point glint).</summary>
    [Range(0.0, 1.0)]
    public float smoothness = 0.5f;

    public Texture? mainTexture;

    /// <summary>Drawn after opaque surfaces with alpha blending (also implied by a base alpha below 1).</summary>
    public bool transparent;

    public Material() { }

    public Material(MaterialShader shader, Color baseColor)
    {
        this.shader = shader;
        this.baseColor = baseColor;
    }

    /// <summary>A copy with the same shader, colours and texture.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        shader = source.shader;
        baseColor = source.baseColor;
        topColor = source.topColor;
        bottomColor = source.bottomColor;
        specularColor = source.specularColor;
        smoothness = source.smoothness;
        mainTexture = source.mainTexture;
        transparent = source.transparent;
        foreach (var (k, v) in source.extraColors) extraColors[k] = v;
    }

    public Color Color
    {
        get => baseColor;
        set => baseColor = value;
    }

    public bool IsTransparent => transparent || baseColor.A < 0.999f;

    /// <summary>
    /// The lit shader's highlight as the renderer takes it: the colour, with the smoothness in alpha; all zero when
    /// there is none (a black highlight draws nothing), so materials without one batch together whatever their smoothness.
    /// </summary>
    public Color Highlight => specularColor.R == 0f && specularColor.G == 0f && specularColor.B == 0f
        ? default
        : new(specularColor.R, specularColor.G, specularColor.B, smoothness);

    /// <summary>True for the three built-in names and for any name set before.</summary>
    public bool HasColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name is BaseColorName or TopColorName or BottomColorName || extraColors.ContainsKey(name);
    }

    /// <summary>The named colour; an unknown name reads transparent black and logs nothing (like an unset property).</summary>
    public Color GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name switch
        {
            BaseColorName => baseColor,
            TopColorName => topColor,
            BottomColorName => bottomColor,
            _ => extraColors.GetValueOrDefault(name),
        };
    }

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        switch (name)
        {
            case BaseColorName: baseColor = value; break;
            case TopColorName: topColor = value; break;
            case BottomColorName: bottomColor = value; break;
            default: extraColors[name] = value; break;
        }
    }

    public override string ToString() => $"{Name} (Material, {shader})";
}
