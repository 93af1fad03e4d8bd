namespace Quarterturn.Engine.Rendering;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>The light every lit surface receives from all sides, added to the directional light.</summary>
    public static Color ambientLight { get; set; } = new(0.55f, 0.55f, 0.6f);
}
