using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

/// <summary>Draws a sprite as a flat textured quad in the world, facing −Z of its object.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Whether the sprite is drawn.</summary>
    public bool enabled = true;

    /// <summary>The sprite drawn; nothing is drawn without one.</summary>
    public Sprite? sprite;

    /// <summary>The tint and opacity of the sprite.</summary>
    public Color color = Color.white;

    /// <summary>Height of the quad in world units; the width follows the sprite's aspect.</summary>
    public float size = 1f;

    /// <summary>Sprites are drawn in order of this number, the lowest first.</summary>
    public int sortingOrder;

    internal override void OnAttached() => RenderSet.Attached(this);
}
