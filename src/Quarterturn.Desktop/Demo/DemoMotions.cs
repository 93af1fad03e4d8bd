using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Desktop.Demo;

/// <summary>Turns its object steadily about a local axis.</summary>
internal sealed class DemoSpin : Behaviour
{
    public Vector3 degreesPerSecond = new(0f, 90f, 0f);

    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

/// <summary>Floats its object up and down about where it started.</summary>
internal sealed class DemoBob : Behaviour
{
    private Vector3 home;

    public float height = 0.15f;

    public float period = 1.6f;

    public float phase;

    protected override void Start() => home = transform.localPosition;

    protected override void Update() =>
        transform.localPosition = home + new Vector3(0f, MathF.Sin((Time.time / period + phase) * MathF.PI * 2f) * height, 0f);
}

/// <summary>A bridge that makes a quick quarter turn about Y every few seconds, like a tap in the game.</summary>
internal sealed class DemoQuarterTurner : Behaviour
{
    private float baseAngle;
    private float clock;

    public float interval = 1.4f;

    public float turnTime = 0.18f;

    protected override void Start() => baseAngle = transform.localEulerAngles.Y;

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (clock >= interval)
        {
            clock -= interval;
            baseAngle += 90f;
        }
        var t = Math.Clamp(clock / turnTime, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        transform.localEulerAngles = new Vector3(0f, baseAngle - 90f + 90f * eased, 0f);
    }
}

/// <summary>Walks its object along a loop of points at a steady speed, facing where it goes.</summary>
internal sealed class DemoWalker : Behaviour
{
    private int target = 1;

    public Vector3[] points = [];

    public float speed = 2f;

    protected override void Start()
    {
        if (points.Length > 0)
        {
            transform.position = points[0];
        }
    }

    protected override void Update()
    {
        if (points.Length < 2)
        {
            return;
        }
        var step = speed * Time.deltaTime;
        var goal = points[target];
        var position = transform.position;
        var toGoal = goal - position;
        if (toGoal.Length() <= step)
        {
            transform.position = goal;
            target = (target + 1) % points.Length;
            return;
        }
        var direction = Vector3.Normalize(toGoal);
        transform.position = position + direction * step;
        var yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var current = transform.eulerAngles.Y;
        transform.eulerAngles = new Vector3(0f, Mathf.MoveTowardsAngle(current, yaw, 540f * Time.deltaTime), 0f);
    }
}
