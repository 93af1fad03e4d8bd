namespace Quarterturn.Engine.Rendering;

/// <summary>
/// How to paint a named picture: its size in pixels and the layers painted one over the other on a
/// clear picture. Plain data, so the game describes its pictures and the host only rasterises them.
/// </summary>
/// <param name="Name">The picture's name, as <see cref="Sprite.Icon"/> gives it.</param>
/// <param name="Width">Its width in pixels.</param>
/// <param name="Height">Its height in pixels; shapes measure in units of it.</param>
/// <param name="Layers">What is painted, bottom first.</param>
public sealed record IconRecipe(string Name, int Width, int Height, IconLayer[] Layers)
{
    /// <summary>The width in pixels of a dark rim drawn round everything painted (as round text); none when 0.</summary>
    public int Rim { get; init; }
}
