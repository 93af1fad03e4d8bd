namespace Quarterturn.Bench;

/// <summary>
/// Runs every benchmark in this assembly (or those named on the command line) in one process and prints
/// one table. Usage: dotnet run -c Release --project bench/Quarterturn.Bench [name ...]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var benchmarks = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .Where(b => args.Length == 0 || args.Contains(b.Name, StringComparer.OrdinalIgnoreCase))
            .ToList();
        var table = new ResultTable();
        foreach (var benchmark in benchmarks)
        {
            Console.WriteLine($"== {benchmark.Name}");
            benchmark.Run(table);
        }
        Console.WriteLine();
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        table.Print(Console.Out);
        return 0;
    }
}
