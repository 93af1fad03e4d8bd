using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Movers;

/// <summary>
/// Patrols along waypoints, there and back: within 1 unit of the waypoint it turns to the next one, and it
/// always faces the one it heads for. The speed is scaled by the x of <see cref="parentTransform"/>'s local
/// scale (no parent set: unscaled).
/// </summary>
public sealed class ObjectMovement : Behaviour
{
    public Transform[]? targetPositions;
    public float speed;
    public Transform? parentTransform;
    public int currentIndex;
    public bool incrementCurrentIndex = true;

    protected override void Start()
    {
        currentIndex = 0;
        incrementCurrentIndex = true;
    }

    protected override void Update()
    {
        var waypoints = targetPositions;
        if (waypoints is null || waypoints.Length == 0)
        {
            return;
        }
        if (Vector3.Distance(transform.localPosition, waypoints[currentIndex].localPosition) < 1f)
        {
            var next = incrementCurrentIndex ? currentIndex + 1 : currentIndex - 1;
            if (next < 0 || next >= waypoints.Length)
            {
                // The end of the list: turn round here; the step back is taken at the next check.
                incrementCurrentIndex = !incrementCurrentIndex;
            }
            else
            {
                currentIndex = next;
            }
        }
        var target = waypoints[currentIndex];
        var scale = parentTransform is null ? 1f : parentTransform.localScale.X;
        transform.position = Vectors.MoveTowards(transform.position, target.position, Time.deltaTime * speed * scale);
        transform.LookAt(target.position);
    }
}
