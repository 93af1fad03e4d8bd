namespace Quarterturn.Engine.Rendering;

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.55f, 0.55f, 0.6f);
}
