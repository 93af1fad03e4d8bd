using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

/// <summary>A light. The renderer uses the first directional light it finds and the ambient colour.</summary>
public sealed class Light : Component
{
    public bool enabled = true;

    public Color color = Color.white;

    public float intensity = 1f;
}
