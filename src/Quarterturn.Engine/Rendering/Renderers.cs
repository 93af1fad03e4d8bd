using System.Numerics;
using Quarterturn.Engine.Scenes;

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

/// <summary>Draws a primitive mesh with a material.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Whether the mesh is drawn.</summary>
    public bool enabled = true;

    /// <summary>The shape drawn.</summary>
    public MeshKind mesh = MeshKind.Box;

    /// <summary>The material; it is shared, not copied (see <see cref="Material"/>).</summary>
    public Material? material;

    /// <summary>The material the mesh is drawn with (shared with every renderer that uses it).</summary>
    public Material? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>
    /// The world-space axis-aligned box around the mesh, taken as its unit box (every primitive fits one)
    /// scaled, turned and moved by the object's transform.
    /// </summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var half = t.lossyScale * 0.5f;
            var rotation = t.rotation;
            var x = Vector3.Transform(Vector3.UnitX, rotation) * half.X;
            var y = Vector3.Transform(Vector3.UnitY, rotation) * half.Y;
            var z = Vector3.Transform(Vector3.UnitZ, rotation) * half.Z;
            var extent = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
            return new Bounds(t.position, extent * 2f);
        }
    }
}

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
}
