using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests;

/// <summary>A behaviour that writes every engine call it gets, with its label, into one shared journal.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>The name in the journal; the object's name until set (Awake outside a build runs before it is).</summary>
    public string label = "";

    private string Who => label.Length > 0 ? label : name;

    /// <summary>A field the builder sets after adding the component; Awake writes what it saw.</summary>
    public int setting;

    protected override void Awake() => Journal.Add($"{Who}.Awake({setting})");

    protected override void OnEnable() => Journal.Add($"{Who}.OnEnable");

    protected override void Start() => Journal.Add($"{Who}.Start");

    protected override void Update() => Journal.Add($"{Who}.Update");

    protected override void OnDisable() => Journal.Add($"{Who}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Who}.Enter({other.name})");

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Who}.Exit({other.name})");

    /// <summary>Resets the engine, empties the journal and returns a host at 60 frames per second.</summary>
    public static HeadlessHost FreshEngine()
    {
        EngineLoop.Reset();
        Journal.Clear();
        return new HeadlessHost();
    }

    public static Probe On(GameObject obj, string label, int setting = 0)
    {
        var probe = obj.AddComponent<Probe>();
        probe.label = label;
        probe.setting = setting;
        return probe;
    }

    /// <summary>The journal since the last call, then empties it.</summary>
    public static string[] Take()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }
}
