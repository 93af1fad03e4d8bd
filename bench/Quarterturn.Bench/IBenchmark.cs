namespace Quarterturn.Bench;

/// <summary>One measured figure (or a few): each benchmark runs itself and adds rows to the table.</summary>
internal interface IBenchmark
{
    /// <summary>A short name to pick it with on the command line.</summary>
    string Name { get; }

    void Run(ResultTable table);
}
