using Quarterturn.Engine.Resources;
using Quarterturn.Game.Content;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Server.Tests.Support;

/// <summary>Meta files to publish: the shipped one with level 0 laid out anew, and broken ones.</summary>
public static class MetaFiles
{
    /// <summary>The shipped meta file.</summary>
    public static string Shipped()
    {
        GameContent.Register();
        return ResourceLibrary.LoadText(MetaLoader.ResourcePath)!.Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>The shipped meta file with level 0 made of <paramref name="pieces"/> (four piece codes).</summary>
    public static string WithLevelZero(params int[] pieces)
    {
        var lines = Shipped().Split('\n');
        var row = Array.FindIndex(lines, line => line.StartsWith("0,", StringComparison.Ordinal));
        lines[row] = "0,0," + pieces.Length + "," + string.Join(",", pieces);
        return string.Join("\n", lines);
    }

    /// <summary>The shipped meta file with the row of level 0 changed by <paramref name="change"/>.</summary>
    public static string WithLevelZeroLine(Func<string, string> change)
    {
        var lines = Shipped().Split('\n');
        var row = Array.FindIndex(lines, line => line.StartsWith("0,", StringComparison.Ordinal));
        lines[row] = change(lines[row]);
        return string.Join("\n", lines);
    }

    /// <summary>How many difficulty rows the shipped meta file has.</summary>
    public static int DifficultyRows()
    {
        var lines = Shipped().Split('\n');
        var header = Array.FindIndex(lines, line => line.StartsWith("minLevel,", StringComparison.Ordinal));
        var end = Array.FindIndex(lines, header, line => line.StartsWith("[END]", StringComparison.Ordinal));
        return end - header - 1;
    }

    /// <summary>Writes <paramref name="text"/> into <paramref name="directory"/> and returns the path.</summary>
    public static string Write(string directory, string name, string text)
    {
        var path = Path.Combine(directory, name);
        File.WriteAllText(path, text);
        return path;
    }
}
