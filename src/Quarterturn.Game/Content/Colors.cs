using Quarterturn.Engine.Rendering;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Content;

/// <summary>
/// The game's colour regions and the shared materials built from them. Levels take their region in turn
/// (level modulo <see cref="RegionCount"/>); the flying platform wears the region's plane colour on the way up.
/// </summary>
public static class Colors
{
    /// <summary>Number of colour regions; every per-region table has this length.</summary>
    public const int RegionCount = 6;

    /// <summary>Height fog band of the first level's planes: the path at height 0 fades out below −3.4.</summary>
    public const float FogStartBelowLevel = 3.4f;

    /// <summary>Upper end of the fog band, above the level height.</summary>
    public const float FogEndAboveLevel = 1.4f;

    /// <summary>Flying platform colour per region (sunset orange, sky, violet, mint, coral, lemon).</summary>
    public static readonly Color[] PlaneColors =
    [
        Color.FromHex("#FF9F43"),
        Color.FromHex("#48A9F8"),
        Color.FromHex("#9B6BFF"),
        Color.FromHex("#2ED3A0"),
        Color.FromHex("#FF6B81"),
        Color.FromHex("#FFD23F"),
    ];

    /// <summary>Bridge colour per region; its length is the number of regions.</summary>
    public static readonly Color[] BridgeColors =
    [
        Color.FromHex("#E8505B"),
        Color.FromHex("#F9A03F"),
        Color.FromHex("#3DC1D3"),
        Color.FromHex("#F6416C"),
        Color.FromHex("#5F6CAF"),
        Color.FromHex("#E56B1F"),
    ];

    /// <summary>Colour of a bridge while the runner is on it, per region.</summary>
    public static readonly Color[] BridgeEnterColors =
    [
        Color.FromHex("#FFD166"),
        Color.FromHex("#FFE29A"),
        Color.FromHex("#A8F0F8"),
        Color.FromHex("#FFC2D1"),
        Color.FromHex("#C3C9F5"),
        Color.FromHex("#FFD0A6"),
    ];

    /// <summary>Top of the background gradient per region.</summary>
    public static readonly Color[] GradientTopColors =
    [
        Color.FromHex("#FFD6A5"),
        Color.FromHex("#A0D8FF"),
        Color.FromHex("#D7C3FF"),
        Color.FromHex("#B9F5DE"),
        Color.FromHex("#FFC4CE"),
        Color.FromHex("#FFF1B0"),
    ];

    /// <summary>Bottom of the background gradient per region.</summary>
    public static readonly Color[] GradientBottomColors =
    [
        Color.FromHex("#FF8E72"),
        Color.FromHex("#4F7CEC"),
        Color.FromHex("#7B5BD6"),
        Color.FromHex("#3BA987"),
        Color.FromHex("#E0607E"),
        Color.FromHex("#F2A541"),
    ];

    /// <summary>Colour of the walkable planes.</summary>
    public static readonly Color PlaneSurface = Color.FromHex("#F4F1EA");

    /// <summary>Colour of the ground far below the path.</summary>
    public static readonly Color Ground = Color.FromHex("#2B2D42");

    /// <summary>
    /// Fills the colour tables of <paramref name="icons"/> and every material the scene has not set yet:
    /// background gradient, its two spare copies, the fogged planes, the bridges, the ground and the platform.
    /// </summary>
    public static void Fill(UIIconsData icons)
    {
        icons.planeColor = (Color[])PlaneColors.Clone();
        icons.bridgeColor = (Color[])BridgeColors.Clone();
        icons.bridgeEnterColor = (Color[])BridgeEnterColors.Clone();
        icons.gradientTopColor = (Color[])GradientTopColors.Clone();
        icons.gradientBottomColor = (Color[])GradientBottomColors.Clone();
        if (icons.groundColor is null || icons.groundColor.Length == 0)
        {
            icons.groundColor = (Color[])GameScene.GroundColors.Clone();
        }

        icons.bgMaterial ??= BackgroundGradient(GradientTopColors[0], GradientBottomColors[0]);
        icons.tempBgTopMaterial ??= new Material("TempBgTop", ShaderKind.Unlit) { color = GradientTopColors[0] };
        icons.tempBgBottomMaterial ??= new Material("TempBgBottom", ShaderKind.Unlit) { color = GradientBottomColors[0] };
        icons.planeMaterial ??= FoggedPlane(PlaneSurface, 0);
        icons.bridgeMaterial ??= new Material("Bridge") { color = BridgeColors[0] };
        icons.bridgeEnterMaterial ??= new Material("BridgeEnter") { color = BridgeEnterColors[0] };
        icons.groundMaterial ??= new Material("Ground", ShaderKind.Unlit) { color = Ground };
        icons.flyingPlatformMaterial ??= new Material("FlyingPlatform") { color = PlaneColors[0] };
    }

    /// <summary>A full-screen gradient material from <paramref name="top"/> ("_Color0") to <paramref name="bottom"/> ("_ColorBottom").</summary>
    public static Material BackgroundGradient(Color top, Color bottom)
    {
        var material = new Material("BackgroundGradient", ShaderKind.BackgroundGradient);
        material.SetColor("_Color0", top);
        material.SetColor("_ColorBottom", bottom);
        material.color = top;
        return material;
    }

    /// <summary>
    /// A lit plane material whose height fog ("_HeightFogStart" to "_HeightFogEnd") frames a path at
    /// <paramref name="levelHeight"/>: whatever lies lower fades into the background.
    /// </summary>
    public static Material FoggedPlane(Color color, int levelHeight)
    {
        var material = new Material("Plane") { color = color };
        material.SetFloat("_HeightFogStart", levelHeight - FogStartBelowLevel);
        material.SetFloat("_HeightFogEnd", levelHeight + FogEndAboveLevel);
        return material;
    }
}
