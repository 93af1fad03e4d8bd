using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

/// <summary>
/// What a window's renderer needs to draw a scene without walking all of it every frame: the mesh
/// renderers that were attached, moved (their transform or one above it) or destroyed since it last
/// asked, and the few other things it draws or lights with (sprites, particle systems, trails, lights).
/// Nothing is kept while no renderer is tracking, so a run without a window pays nothing.
/// </summary>
public static class RenderSet
{
    private static readonly List<MeshRenderer> Changed = new(1024);
    private static readonly List<Component> OtherList = new(16);
    private static bool tracking;

    /// <summary>
    /// True while a renderer takes the changes. Switching it on reports every live mesh renderer as changed
    /// and lists every live sprite, particle system, trail and light; switching it off forgets all of it.
    /// </summary>
    public static bool Tracking
    {
        get => tracking;
        set
        {
            if (value == tracking)
            {
                return;
            }
            Forget();
            tracking = value;
            if (value)
            {
                var objects = World.Objects;
                for (var i = 0; i < objects.Count; i++)
                {
                    var components = objects[i].ComponentList;
                    for (var c = 0; c < components.Count; c++)
                    {
                        if (!components[c].IsDestroyed)
                        {
                            Attached(components[c]);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// The live sprites, particle systems, trails and lights in the order they were attached (destroyed
    /// ones may linger until <see cref="CompactOthers"/>); empty while not tracking.
    /// </summary>
    public static IReadOnlyList<Component> Others => OtherList;

    /// <summary>True when a mesh renderer was attached, moved or destroyed since the last <see cref="TakeChanged"/>.</summary>
    public static bool HasChanges => Changed.Count > 0;

    /// <summary>
    /// Moves the mesh renderers changed since the last call into <paramref name="into"/> (each once, in the
    /// order of their first change). A renderer that moves again is told again once its world sphere has
    /// been read since it was last told, so a taker reads the sphere of every live renderer it is given.
    /// </summary>
    public static void TakeChanged(List<MeshRenderer> into)
    {
        for (var i = 0; i < Changed.Count; i++)
        {
            Changed[i].changeQueued = false;
            into.Add(Changed[i]);
        }
        Changed.Clear();
    }

    /// <summary>
    /// True when <paramref name="component"/>'s object is active, neither it nor any object above it holds a
    /// UI canvas (what is under a canvas is the UI's to draw), and its root is in <paramref name="scene"/>.
    /// The walk up is kept with the transform until a parent changes or a canvas comes or goes.
    /// </summary>
    public static bool IsDrawnInWorld(Component component, Scene scene)
    {
        var obj = component.gameObject;
        if (!obj.activeInHierarchy)
        {
            return false;
        }
        var transform = obj.transform;
        if (transform.drawWalkHierarchy != Transform.HierarchyVersion || transform.drawWalkCanvases != CanvasVersion)
        {
            transform.drawWalkRoot = RootOutsideCanvases(transform);
            transform.drawWalkHierarchy = Transform.HierarchyVersion;
            transform.drawWalkCanvases = CanvasVersion;
        }
        return transform.drawWalkRoot is { } root && root.gameObject.scene == scene;
    }

    /// <summary>Bumped whenever a canvas is added or destroyed.</summary>
    internal static int CanvasVersion { get; set; }

    // The root above the node, or null when the node or one above it holds a canvas.
    private static Transform? RootOutsideCanvases(Transform node)
    {
        while (true)
        {
            if (node.gameObject.GetComponent<UI.Canvas>() is not null)
            {
                return null;
            }
            if (node.parent is null)
            {
                return node;
            }
            node = node.parent;
        }
    }

    /// <summary>Drops the destroyed entries of <see cref="Others"/>, keeping the order of the rest.</summary>
    public static void CompactOthers() => World.Compact(OtherList);

    internal static void Attached(Component component)
    {
        if (!tracking)
        {
            return;
        }
        if (component is MeshRenderer mesh)
        {
            NoteChanged(mesh);
        }
        else if (component is SpriteRenderer or ParticleSystem or TrailRenderer or Light)
        {
            OtherList.Add(component);
        }
    }

    internal static void NoteChanged(MeshRenderer renderer)
    {
        if (!tracking || renderer.changeQueued)
        {
            return;
        }
        renderer.changeQueued = true;
        Changed.Add(renderer);
    }

    internal static void Forget()
    {
        for (var i = 0; i < Changed.Count; i++)
        {
            Changed[i].changeQueued = false;
        }
        Changed.Clear();
        OtherList.Clear();
    }
}
