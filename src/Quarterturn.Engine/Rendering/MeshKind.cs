namespace Quarterturn.Engine.Rendering;

/// <summary>The primitive shapes the renderer draws; content builds its models from them.</summary>
public enum MeshKind
{
    /// <summary>A unit cube centred on the origin.</summary>
    Box,
    /// <summary>A cylinder of diameter 1 and height 1 along Y, centred.</summary>
    Cylinder,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    Capsule,
    /// <summary>A cone of base diameter 1 and height 1 along Y, base at −0.5.</summary>
    Cone,
    /// <summary>A unit square in the XY plane facing −Z.</summary>
    Quad,
    /// <summary>A four-sided pyramid (a spike) of base 1 and height 1 along Y, base at −0.5.</summary>
    Pyramid,
}
