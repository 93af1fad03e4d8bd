using System.Numerics;

namespace Quarterturn.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>The right edge.</summary>
    public float xMax => x + width;

    /// <summary>The top edge.</summary>
    public float yMax => y + height;

    /// <summary>The middle point.</summary>
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>Whether <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;
}
