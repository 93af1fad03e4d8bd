using System.Numerics;

namespace Quarterturn.Engine.Rendering;

/// <summary>
/// One shape of an icon, as plain data the host rasterises: coordinates are in the picture's unit square
/// (x right, y down, 1 is the picture's height), measured before <see cref="Offset"/> moves the shape.
/// </summary>
public abstract record IconShape
{
    /// <summary>How far the whole shape is moved, in picture heights.</summary>
    public Vector2 Offset { get; init; }

    /// <summary>How far the edge is pushed outwards (inwards when negative), in picture heights; rounds corners as it grows.</summary>
    public float Grow { get; init; }

    /// <summary>When above zero, only a band this far either side of the shape's edge is drawn (a frame, not a fill).</summary>
    public float Outline { get; init; }

    /// <summary>The point <paramref name="degrees"/> clockwise from straight up on a circle.</summary>
    public static Vector2 PointOnCircle(Vector2 centre, float radius, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * radius;
    }
}

/// <summary>A disc.</summary>
/// <param name="Centre">Its centre.</param>
/// <param name="Radius">Its radius.</param>
public sealed record IconCircle(Vector2 Centre, float Radius) : IconShape;

/// <summary>A straight stroke with round ends from one point to another.</summary>
/// <param name="From">Where the stroke starts.</param>
/// <param name="To">Where the stroke ends.</param>
/// <param name="Radius">Half the stroke's width.</param>
public sealed record IconStroke(Vector2 From, Vector2 To, float Radius) : IconShape;

/// <summary>A rectangle with rounded corners.</summary>
/// <param name="Centre">Its centre.</param>
/// <param name="HalfSize">Half its width and half its height.</param>
/// <param name="Corner">The radius of its corners.</param>
public sealed record IconRoundedBox(Vector2 Centre, Vector2 HalfSize, float Corner) : IconShape;

/// <summary>A closed polygon through the given corners, in order.</summary>
/// <param name="Corners">The corners; at least three.</param>
public sealed record IconPolygon(Vector2[] Corners) : IconShape;

/// <summary>A piece of a ring between two angles, with round ends.</summary>
/// <param name="Centre">The ring's centre.</param>
/// <param name="Radius">The radius of the ring's middle line.</param>
/// <param name="Thickness">The ring's width.</param>
/// <param name="FromDegrees">Where the piece starts, degrees clockwise from straight up (0 to 360).</param>
/// <param name="ToDegrees">Where the piece ends, degrees clockwise from straight up, not before <paramref name="FromDegrees"/>.</param>
public sealed record IconRing(Vector2 Centre, float Radius, float Thickness, float FromDegrees, float ToDegrees) : IconShape;

/// <summary>A cog wheel: a disc with teeth standing out round its edge.</summary>
/// <param name="Centre">The wheel's centre.</param>
/// <param name="Radius">The radius between the teeth.</param>
/// <param name="ToothHeight">How far the teeth stand out.</param>
/// <param name="Teeth">How many teeth there are.</param>
/// <param name="Flatness">How flat the teeth's tops are; 1 gives rounded tops, more gives wider flat ones.</param>
public sealed record IconCog(Vector2 Centre, float Radius, float ToothHeight, int Teeth, float Flatness) : IconShape;

/// <summary>Everything on one side of a straight line: the points whose dot product with <paramref name="Normal"/> is below <paramref name="Distance"/>.</summary>
/// <param name="Normal">The unit direction pointing out of the kept side.</param>
/// <param name="Distance">Where the line lies along <paramref name="Normal"/>.</param>
public sealed record IconHalfPlane(Vector2 Normal, float Distance) : IconShape;

/// <summary>Several shapes drawn as one (their union), so overlapping edges blend once.</summary>
/// <param name="Parts">The shapes joined.</param>
public sealed record IconUnion(IconShape[] Parts) : IconShape;

/// <summary>Only where every one of several shapes is (their intersection), e.g. a shape cut by an <see cref="IconHalfPlane"/>.</summary>
/// <param name="Parts">The shapes overlapped.</param>
public sealed record IconIntersection(IconShape[] Parts) : IconShape;
