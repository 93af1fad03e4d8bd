using ConfigurationLibrary;
using Quarterturn.Game.Content;

namespace Quarterturn.Desktop.Tests.Input;

/// <summary>
/// A meta cache file in which the first two levels need no tap at all: their bridges all lie in line from
/// the start, so a keyboard session can play through them at any speed without timing a single tap. It is
/// the shipped meta file with those two rows replaced, enciphered as a downloaded file is, so the game
/// prefers it to its built-in one.
/// </summary>
internal static class EasyLevels
{
    // Piece 0 is two planes; piece 1 a plane, a bridge in line and a plane.
    private static readonly string[] Rows = ["0,0,2,0,1", "1,0,2,1,0"];

    /// <summary>Writes the file where the game run with --data-dir <paramref name="dataDirectory"/> looks for it.</summary>
    public static void WriteInto(string dataDirectory) => WriteInto(dataDirectory, Rows);

    /// <summary>The same with other level rows in place of the shipped ones of the same ids (each id below 10).</summary>
    public static void WriteInto(string dataDirectory, string[] rows)
    {
        var lines = EmbeddedFiles.ReadText(GameContent.MetaFileResource).Split('\n');
        var inLevels = false;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].StartsWith('['))
            {
                inLevels = lines[i].StartsWith("[LEVEL DATA]", StringComparison.Ordinal);
                continue;
            }
            foreach (var row in rows)
            {
                if (inLevels && lines[i].StartsWith(row[..2], StringComparison.Ordinal))
                {
                    lines[i] = row;
                }
            }
        }
        var cache = Path.Combine(dataDirectory, "cache");
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "metaData.txt"), CryptoString.Encrypt(string.Join('\n', lines)));
    }
}
