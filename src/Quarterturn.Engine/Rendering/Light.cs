using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

/// <summary>A light. The renderer uses the first directional light it finds and the ambient colour.</summary>
public sealed class Light : Component
{
    /// <summary>Whether the light shines.</summary>
    public bool enabled = true;

    /// <summary>The light's colour.</summary>
    public Color color = Color.white;

    /// <summary>How strongly the light shines; 1 is its colour as it is.</summary>
    public float intensity = 1f;

    internal override void OnAttached() => RenderSet.Attached(this);
}
