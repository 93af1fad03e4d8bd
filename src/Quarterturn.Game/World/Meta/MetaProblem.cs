namespace Quarterturn.Game.World.Meta;

/// <summary>One thing wrong with a meta file, at a line (1 is the first line).</summary>
public readonly record struct MetaProblem(int Line, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}
