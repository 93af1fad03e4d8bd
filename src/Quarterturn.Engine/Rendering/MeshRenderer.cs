using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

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

    // The world sphere is kept until the transform's world values move on.
    private Vector3 sphereCentre;
    private float sphereRadius;
    private int sphereVersion = -1;
    private Transform? sphereOf;
    internal bool changeQueued;

    /// <summary>
    /// A number the window's renderer keeps with this renderer (its place in the renderer's own tables);
    /// the engine never reads it. −1 until set.
    /// </summary>
    public int renderSlot { get; set; } = -1;

    /// <summary>
    /// A world-space sphere that holds the whole mesh (its primitive in the object's space, moved, turned and
    /// scaled by the transform); recomputed only after the transform or one above it changed. True when it
    /// stays put until <see cref="RenderSet"/> reports the renderer changed; false at or below a rect
    /// transform, whose place follows the layout and must be asked for every frame.
    /// </summary>
    public bool GetWorldSphere(out Vector3 centre, out float radius)
    {
        var t = transform;
        if (!ReferenceEquals(t, sphereOf) || t.WorldVersion != sphereVersion || !t.IsWorldCurrent)
        {
            var m = t.localToWorldMatrix;
            var axis = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
            sphereCentre = m.Translation;
            sphereRadius = MathF.Sqrt(axis) * LocalRadius(mesh);
            sphereVersion = t.WorldVersion;
            sphereOf = t;
        }
        centre = sphereCentre;
        radius = sphereRadius;
        return !t.IsUncached;
    }

    // The primitives fit the unit cube about their origin (radius √3/2), the capsule a 1×2×1 box.
    private static float LocalRadius(MeshKind kind) => kind == MeshKind.Capsule ? 1.1181f : 0.8661f;

    internal override void OnAttached()
    {
        transform.AddMeshRenderer(this);
        RenderSet.Attached(this);
    }

    internal override void OnDetached()
    {
        transform.RemoveMeshRenderer(this);
        RenderSet.NoteChanged(this);
    }
}
