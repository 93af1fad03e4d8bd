using Quarterturn.Engine.Rendering;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Content.World;

/// <summary>
/// The path's own materials (rails, spikes, pedestal) and defaults for the shared plane and bridge materials,
/// which stay whatever the colour tables already set.
/// </summary>
public static class PathMaterials
{
    public static readonly Material Trim = Lit("PathTrim", "#3D3B5C");
    public static readonly Material Spikes = Lit("Spikes", "#3A3A55");
    public static readonly Material Pedestal = Lit("Pedestal", "#FFD35C");
    public static readonly Material Platform = Lit("FlyingPlatform", "#FF9F43");

    /// <summary>Fills every path material the colour tables have not set with a bright default.</summary>
    public static void EnsureDefaults(UIIconsData icons)
    {
        icons.planeMaterial ??= Lit("Plane", "#F5F1E6");
        icons.bridgeMaterial ??= Lit("Bridge", "#2EC4B6");
        icons.bridgeEnterMaterial ??= Lit("BridgeEnter", "#FFBF69");
        icons.flyingPlatformMaterial ??= Platform;
        icons.groundMaterial ??= Lit("Ground", "#9AD1D4");
        if (icons.bgMaterial is null)
        {
            icons.bgMaterial = new Material("Background", ShaderKind.BackgroundGradient);
            icons.bgMaterial.SetColor("_Color0", Color.FromHex("#8EC5FC"));
            icons.bgMaterial.SetColor("_ColorBottom", Color.FromHex("#E0C3FC"));
        }
        icons.tempBgTopMaterial ??= new Material("BackgroundTopCopy", ShaderKind.Unlit);
        icons.tempBgBottomMaterial ??= new Material("BackgroundBottomCopy", ShaderKind.Unlit);
        if (icons.bridgeColor.Length == 0)
        {
            icons.bridgeColor = [Color.FromHex("#2EC4B6"), Color.FromHex("#5A7BF2"), Color.FromHex("#F25A9B")];
        }
        if (icons.planeColor.Length == 0)
        {
            icons.planeColor = [Color.FromHex("#FF9F43"), Color.FromHex("#FFD35C"), Color.FromHex("#7BE495")];
        }
    }

    private static Material Lit(string name, string hex) => new(name) { color = Color.FromHex(hex) };
}
