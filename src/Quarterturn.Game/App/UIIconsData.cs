using Quarterturn.Engine.Rendering;

namespace Quarterturn.Game.App;

/// <summary>The colour, material and sprite tables the game scene supplies; every field is set by the scene.</summary>
public sealed class UIIconsData : Singleton<UIIconsData>
{
    public Sprite coin = null!;

    /// <summary>Digit sprites indexed by digit 0–9.</summary>
    public Sprite[] levelDigits = [];

    public Material bridgeMaterial = null!;
    public Material bridgeEnterMaterial = null!;

    /// <summary>Planes; its height-fog band follows the level height.</summary>
    public Material planeMaterial = null!;

    /// <summary>Background gradient ("_Color0" top, "_ColorBottom" bottom).</summary>
    public Material bgMaterial = null!;

    public Material groundMaterial = null!;
    public Material tempBgTopMaterial = null!;
    public Material tempBgBottomMaterial = null!;
    public Material flyingPlatformMaterial = null!;

    /// <summary>Background of the in-game loading overlay, indexed by the current level modulo its length.</summary>
    public Color[] groundColor = [];

    /// <summary>Its length is the number of colour regions.</summary>
    public Color[] bridgeColor = [];

    /// <summary>Flying platform colour per region.</summary>
    public Color[] planeColor = [];

    public Color[] bridgeEnterColor = [];
    public Color[] gradientTopColor = [];
    public Color[] gradientBottomColor = [];
}
