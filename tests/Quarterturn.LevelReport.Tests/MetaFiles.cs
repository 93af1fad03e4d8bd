using System.Globalization;
using System.Text;

namespace Quarterturn.LevelReport.Tests;

/// <summary>Small meta files made up for a test, in a directory of their own that goes away afterwards.</summary>
public sealed class MetaFiles : IDisposable
{
    public MetaFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "quarterturn-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Where a report goes (not made yet).</summary>
    public string ReportDirectory => Path.Combine(Root, "report");

    /// <summary>A meta file with one level row per code list (ids 0, 1, ...) and one difficulty row at a constant speed.</summary>
    public string Write(float speed, params int[][] levels)
    {
        var text = new StringBuilder("[LEVEL DATA],,,,\nlevelId,levelSpeed,levelLength,pathIds\n");
        for (var i = 0; i < levels.Length; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{i},0,{levels[i].Length}");
            foreach (var code in levels[i])
            {
                text.Append(CultureInfo.InvariantCulture, $",{code}");
            }
            text.Append('\n');
        }
        text.Append("[END]\n[DIFFICULTY]\nminLevel,maxLevel,minSpeed,maxSpeed,numberOfTries,minDecreasedSpeed\n");
        text.Append(CultureInfo.InvariantCulture, $"0,{Math.Max(0, levels.Length - 1)},{speed},{speed},3,{Math.Max(2f, speed - 1f)}\n[END]\n");
        return WriteText(text.ToString());
    }

    public string WriteText(string text)
    {
        var path = Path.Combine(Root, "meta-" + Guid.NewGuid().ToString("N")[..8] + ".csv");
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
