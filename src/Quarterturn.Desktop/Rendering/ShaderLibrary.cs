using System.Numerics;
using Raylib_cs;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The game's shaders with their uniform locations, and one raylib material per shader to draw meshes with.
/// A uniform is sent to the driver only when its value changes: the frame's light and sky stay the same
/// for long, and most lit draws share one fog.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private readonly int litLightDirection;
    private readonly int litLightColor;
    private readonly int litAmbient;
    private readonly int litFog;
    private readonly int litBackgroundTop;
    private readonly int litBackgroundBottom;
    private readonly int litScreenHeight;
    private readonly int[] mergedFrame = new int[6];
    private readonly int gradientTop;
    private readonly int gradientBottom;
    private readonly int gradientScreenHeight;
    private FrameValues sent;
    private bool anySent;
    private Vector4 sentFog = new(float.NaN);

    public ShaderLibrary()
    {
        Lit = Load(ShaderSources.LitVertex, ShaderSources.LitFragment);
        Unlit = Load(ShaderSources.WorldVertex, ShaderSources.UnlitFragment);
        Gradient = Load(ShaderSources.WorldVertex, ShaderSources.GradientFragment);
        Merged = Load(ShaderSources.MergedVertex, ShaderSources.MergedFragment);
        litLightDirection = Raylib.GetShaderLocation(Lit, "lightDirection");
        litLightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        litAmbient = Raylib.GetShaderLocation(Lit, "ambientColor");
        litFog = Raylib.GetShaderLocation(Lit, "heightFog");
        litBackgroundTop = Raylib.GetShaderLocation(Lit, "backgroundTop");
        litBackgroundBottom = Raylib.GetShaderLocation(Lit, "backgroundBottom");
        litScreenHeight = Raylib.GetShaderLocation(Lit, "screenHeight");
        string[] frameNames = ["lightDirection", "lightColor", "ambientColor", "backgroundTop", "backgroundBottom", "screenHeight"];
        for (var i = 0; i < frameNames.Length; i++)
        {
            mergedFrame[i] = Raylib.GetShaderLocation(Merged, frameNames[i]);
        }
        gradientTop = Raylib.GetShaderLocation(Gradient, "backgroundTop");
        gradientBottom = Raylib.GetShaderLocation(Gradient, "backgroundBottom");
        gradientScreenHeight = Raylib.GetShaderLocation(Gradient, "screenHeight");
        LitMaterial = MakeMaterial(Lit);
        UnlitMaterial = MakeMaterial(Unlit);
        GradientMaterial = MakeMaterial(Gradient);
        MergedMaterial = MakeMaterial(Merged);
    }

    public Shader Lit { get; }

    public Shader Unlit { get; }

    public Shader Gradient { get; }

    /// <summary>The shader of the merged opaque meshes, which shade each triangle as its material would.</summary>
    public Shader Merged { get; }

    /// <summary>A material using the lit shader; its diffuse colour is set before each draw.</summary>
    public Material LitMaterial { get; }

    /// <summary>A material using the unlit shader; its diffuse colour and texture are set before each draw.</summary>
    public Material UnlitMaterial { get; }

    /// <summary>A material using the sky's gradient shader.</summary>
    public Material GradientMaterial { get; }

    /// <summary>A material using the merged meshes' shader, white over the default texture as made: the colours are the vertices'.</summary>
    public Material MergedMaterial { get; }

    /// <summary>Sets what stays the same for every lit draw of a frame.</summary>
    public void SetFrameUniforms(Vector3 towardLight, Vector3 lightColor, Vector3 ambient, Vector3 backgroundTop, Vector3 backgroundBottom, float screenHeight)
    {
        var values = new FrameValues(towardLight, lightColor, ambient, backgroundTop, backgroundBottom, screenHeight);
        if (anySent && values == sent)
        {
            return;
        }
        sent = values;
        anySent = true;
        Raylib.SetShaderValue(Lit, litLightDirection, towardLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, litLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, litAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, litBackgroundTop, backgroundTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, litBackgroundBottom, backgroundBottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, litScreenHeight, screenHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Gradient, gradientTop, backgroundTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Gradient, gradientBottom, backgroundBottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Gradient, gradientScreenHeight, screenHeight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Merged, mergedFrame[0], towardLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Merged, mergedFrame[1], lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Merged, mergedFrame[2], ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Merged, mergedFrame[3], backgroundTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Merged, mergedFrame[4], backgroundBottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Merged, mergedFrame[5], screenHeight, ShaderUniformDataType.Float);
    }

    /// <summary>Switches the height fog of the next lit draw on (fully clear at <paramref name="start"/>, fully fogged at <paramref name="end"/>) or off.</summary>
    public void SetHeightFog(bool enabled, float start, float end)
    {
        var fog = new Vector4(start, end, enabled ? 1f : 0f, 0f);
        if (fog != sentFog)
        {
            sentFog = fog;
            Raylib.SetShaderValue(Lit, litFog, fog, ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        FreeMaterial(LitMaterial);
        FreeMaterial(UnlitMaterial);
        FreeMaterial(GradientMaterial);
        FreeMaterial(MergedMaterial);
        Raylib.UnloadShader(Merged);
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Unlit);
        Raylib.UnloadShader(Gradient);
    }

    private static Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("a shader of the game did not compile on this graphics driver");
        }
        return shader;
    }

    private static Material MakeMaterial(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private readonly record struct FrameValues(Vector3 TowardLight, Vector3 LightColor, Vector3 Ambient, Vector3 BackgroundTop, Vector3 BackgroundBottom, float ScreenHeight);

    // The shaders and textures are owned elsewhere, so only the map array the default material allocated is freed.
    private static void FreeMaterial(Material material) => Raylib.MemFree(material.Maps);
}
