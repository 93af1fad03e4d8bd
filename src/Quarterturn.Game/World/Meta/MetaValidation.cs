using System.Globalization;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Game.World.Meta;

/// <summary>The "--validate-meta FILE" command: checks a meta file as the game would and reports each problem by line.</summary>
public static class MetaValidation
{
    public const int Accepted = 0;
    public const int Rejected = 1;
    public const int Unreadable = 2;

    /// <summary>
    /// Largest meta file a designer's tool reads (4 MiB, the same as the game's meta cache): the shipped
    /// file of 100 levels is a few kilobytes, and a bigger one is refused before any of it is read.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Prints one line per problem and a closing verdict; returns 0 when accepted, 1 when not, 2 when the
    /// file cannot be read (missing, not a regular file — a pipe or a device is refused at once, without
    /// waiting on it — or larger than <see cref="MaxFileBytes"/>).
    /// </summary>
    public static int Run(string path, TextWriter output)
    {
        string text;
        try
        {
            text = SafeFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine($"{path}: cannot read the file ({e.Message})");
            return Unreadable;
        }
        if (text.Length == 0)
        {
            output.WriteLine($"{path}: rejected, the file is empty");
            return Rejected;
        }
        var report = MetaLoader.Check(text);
        foreach (var (problem, warning) in InLineOrder(report))
        {
            output.WriteLine(warning ? $"{path}:line {problem.Line}: warning: {problem.Message}" : $"{path}:{problem}");
        }
        if (report.Accepted)
        {
            var warnings = report.Warnings.Count switch
            {
                0 => "",
                1 => " (1 warning)",
                var n => string.Create(CultureInfo.InvariantCulture, $" ({n} warnings)"),
            };
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{path}: accepted, {report.Levels.Count} levels and {report.SpeedRows.Count} difficulty rows{warnings}"));
            return Accepted;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{path}: rejected, {report.Problems.Count} problem{(report.Problems.Count == 1 ? "" : "s")}"));
        return Rejected;
    }

    /// <summary>Problems and warnings together, by line; at one line the problems come first.</summary>
    public static List<(MetaProblem Problem, bool Warning)> InLineOrder(MetaFileReport report)
    {
        var all = new List<(MetaProblem Problem, bool Warning)>(report.Problems.Count + report.Warnings.Count);
        foreach (var problem in report.Problems)
        {
            all.Add((problem, false));
        }
        foreach (var warning in report.Warnings)
        {
            all.Add((warning, true));
        }
        // A stable sort keeps the order the check found them in, line by line.
        var ordered = all.Select((entry, index) => (entry, index))
            .OrderBy(e => e.entry.Problem.Line).ThenBy(e => e.entry.Warning).ThenBy(e => e.index)
            .Select(e => e.entry).ToList();
        return ordered;
    }
}
