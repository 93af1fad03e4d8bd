namespace Quarterturn.Engine.Rendering;

/// <summary>The shaders the desktop renderer knows.</summary>
public enum ShaderKind
{
    /// <summary>One directional light and ambient; honours "_HeightFogStart"/"_HeightFogEnd" when set.</summary>
    Lit,
    /// <summary>No lighting: the colour as it is.</summary>
    Unlit,
    /// <summary>A full-screen vertical gradient from "_Color0" (top) to "_ColorBottom" (bottom), drawn first.</summary>
    BackgroundGradient,
    /// <summary>Unlit and blended: particles, sprites and see-through things.</summary>
    Transparent,
}

/// <summary>
/// A material: a shader and named colour and float properties. Renderers share a material object, so a
/// change shows on every renderer that uses it.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.shader = shader;
        colors["_Color"] = Color.white;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source) : this(source.name, source.shader)
    {
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }
        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }
    }

    public string name;

    public ShaderKind shader;

    /// <summary>The main colour ("_Color").</summary>
    public Color color
    {
        get => colors["_Color"];
        set => colors["_Color"] = value;
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var value) ? value : Color.clear;

    public void SetColor(string property, Color value) => colors[property] = value;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public float GetFloat(string property) => floats.TryGetValue(property, out var value) ? value : 0f;

    public void SetFloat(string property, float value) => floats[property] = value;

    public bool HasFloat(string property) => floats.ContainsKey(property);

    /// <summary>True when the colour's alpha is below 1 or the shader blends.</summary>
    public bool IsTransparent => shader == ShaderKind.Transparent || color.a < 0.999f;

    public override string ToString() => name;
}
