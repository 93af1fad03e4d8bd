using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Rendering;

/// <summary>A ribbon left behind a moving object; points older than <see cref="time"/> seconds fade away.</summary>
public sealed class TrailRenderer : Component
{
    private const int Capacity = 64;
    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] stamps = new float[Capacity];
    private int head;
    private int count;

    /// <summary>Whether the trail is drawn.</summary>
    public bool enabled = true;

    /// <summary>How long a point of the ribbon lives, in seconds.</summary>
    public float time = 0.5f;

    /// <summary>Whether the trail takes new points as its object moves.</summary>
    public bool emitting = true;

    /// <summary>Width at the head of the trail.</summary>
    public float startWidth = 0.3f;

    /// <summary>Width at the tail of the trail.</summary>
    public float endWidth;

    /// <summary>Colour at the head of the trail.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at the tail of the trail.</summary>
    public Color endColor = Color.white.WithAlpha(0f);

    /// <summary>The smallest distance between two recorded points.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>How many points the trail holds now.</summary>
    public int PositionCount => count;

    /// <summary>The i-th point, oldest first, with its age in seconds.</summary>
    public (Vector3 Position, float Age) GetPoint(int index)
    {
        var slot = (head - count + index + Capacity) % Capacity;
        return (points[slot], Time.time - stamps[slot]);
    }

    /// <summary>Forgets every point, so the trail starts afresh from where the object is.</summary>
    public void Clear() => count = 0;

    internal override void OnAttached()
    {
        World.Trails.Add(this);
        RenderSet.Attached(this);
    }

    internal void Record()
    {
        var now = Time.time;
        while (count > 0 && now - stamps[(head - count + Capacity) % Capacity] > time)
        {
            count--;
        }
        if (!emitting || !enabled || !gameObject.activeInHierarchy)
        {
            return;
        }
        var position = transform.position;
        if (count > 0)
        {
            // The newest point follows the object until it is a full step away from the one before it;
            // measuring from the newest point itself would drag a single point along for ever.
            var last = (head - 1 + Capacity) % Capacity;
            var anchor = count >= 2 ? points[(head - 2 + Capacity) % Capacity] : points[last];
            if (Vector3.DistanceSquared(anchor, position) < minVertexDistance * minVertexDistance)
            {
                if (count >= 2)
                {
                    stamps[last] = now;
                    points[last] = position;
                }
                return;
            }
        }
        points[head] = position;
        stamps[head] = now;
        head = (head + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
    }

    internal static void RecordAll()
    {
        var trails = World.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            if (!trails[i].IsDestroyed)
            {
                trails[i].Record();
            }
        }
    }
}
