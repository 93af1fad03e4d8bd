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
    private const string MainColor = "_Color";
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    // "_Color", kept beside the table too: renderers read it for every mesh every frame.
    private Color mainColor = Color.white;

    /// <summary>
    /// A material called <paramref name="name"/> drawn with <paramref name="shader"/>, with no properties set.
    /// </summary>
    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.shader = shader;
        colors[MainColor] = Color.white;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source) : this(source.name, source.shader)
    {
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }
        mainColor = source.mainColor;
        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }
    }

    /// <summary>The material's name.</summary>
    public string name;

    /// <summary>How surfaces with this material are shaded.</summary>
    public ShaderKind shader;

    /// <summary>The main colour ("_Color").</summary>
    public Color color
    {
        get => mainColor;
        set => SetColor(MainColor, value);
    }

    /// <summary>The named colour property; transparent black when it has never been set.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var value) ? value : Color.clear;

    /// <summary>Sets the named colour property.</summary>
    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        if (property == MainColor)
        {
            mainColor = value;
        }
    }

    /// <summary>Whether the named colour property has been set.</summary>
    public bool HasColor(string property) => colors.ContainsKey(property);

    /// <summary>The named number property, and whether it has been set (0 when not).</summary>
    public bool TryGetFloat(string property, out float value) => floats.TryGetValue(property, out value);

    /// <summary>The named number property; 0 when it has never been set.</summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out var value) ? value : 0f;

    /// <summary>Sets the named number property.</summary>
    public void SetFloat(string property, float value) => floats[property] = value;

    /// <summary>Whether the named number property has been set.</summary>
    public bool HasFloat(string property) => floats.ContainsKey(property);

    /// <summary>True when the colour's alpha is below 1 or the shader blends.</summary>
    public bool IsTransparent => shader == ShaderKind.Transparent || color.a < 0.999f;

    /// <summary>The material's name.</summary>
    public override string ToString() => name;
}
