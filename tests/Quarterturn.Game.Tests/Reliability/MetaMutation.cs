using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// Generated meta files: the shipped file with a few mutations (lines dropped, duplicated, swapped, blanked
/// or made up, cells replaced by odd or huge numbers and noise, bytes put in, the text cut short), in LF,
/// CRLF or CR line breaks, with or without a byte-order mark; and plain noise.
/// </summary>
public static class MetaMutation
{
    private static readonly string[] OddCells =
    [
        "", "-", " ", "abc", "1e40", "-1e40", "NaN", "Infinity", "-Infinity", "2147483647", "2147483648",
        "-2147483648", "-2147483649", "2147483645", "99999999999999999999", "12.9", "-0", "+7", "0x1F", ".5",
        "5.", "-.", "1.2.3", "\u0663", "\uFF11", "\u00A0", "1e5", "3.4028235E+39", "0.0000001", "[END]",
        "[LEVEL DATA]", "[DIFFICULTY]", "\"", "\\n", "\\r\\n", "\t5", "100", "101", "102", "999", "-5",
        new string('9', 5000),
    ];

    // Lengths and ids at the edge of a 32-bit number: sums with them overflow.
    private static readonly string[] HugeNumbers =
    [
        "2147483647", "2147483646", "2147483645", "2147483644", "-2147483648", "-2147483647", "1073741824",
        "4294967296", "2147483647.9", "-1", "65536",
    ];

    private static readonly string[] Lines = ShippedLines();

    private static Gen<string> NoiseText =>
        Gen.Frequency<int>(
                (4, Gen.Choose(' ', '~')),
                (2, Gen.Elements<int>(',', '\n', '\r', '[', ']', '-', '.', '0', '9')),
                (1, Gen.Choose(0, 0xFFFF)))
            .Select(static code => (char)code)
            .ArrayOf()
            .Select(static chars => new string(chars));

    private static Gen<string> Cell => Gen.Frequency(
        (3, Gen.Elements(HugeNumbers)),
        (5, Gen.Elements(OddCells)),
        (2, Gen.Choose(-1000, 1000).Select(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, NoiseText));

    /// <summary>One change to a list of lines; positions are taken modulo the list's length when applied.</summary>
    private static Gen<Action<List<string>>> Edit =>
        Gen.Frequency((6, Gen.Choose(0, 7)), (6, Gen.Constant(4))).SelectMany(static kind => Gen.Choose(0, 1 << 16).SelectMany(at => Gen.Choose(0, 1 << 16).SelectMany(
            other => Cell.Select<string, Action<List<string>>>(cell => lines => Apply(lines, kind, at, other, cell)))));

    /// <summary>A mutated shipped file or noise, as a named case.</summary>
    public static Arbitrary<MetaCase> Cases => Gen.Frequency(
            (6, Mutated),
            (1, NoiseText.Select(static text => new MetaCase("noise", text))))
        .ToArbitrary();

    private static Gen<MetaCase> Mutated =>
        Edit.ListOf().SelectMany(static edits => Gen.Choose(0, 5).Select(layout =>
        {
            var lines = new List<string>(Lines);
            foreach (var edit in edits)
            {
                edit(lines);
            }
            var newline = (layout % 3) switch { 0 => "\n", 1 => "\r\n", _ => "\r" };
            var text = string.Join(newline, lines);
            if (layout >= 3)
            {
                text = "\uFEFF" + text;
            }
            return new MetaCase($"{edits.Count} edits, layout {layout}", text);
        }));

    private static void Apply(List<string> lines, int kind, int at, int other, string cell)
    {
        if (lines.Count == 0)
        {
            lines.Add(cell);
            return;
        }
        var i = at % lines.Count;
        var j = other % lines.Count;
        switch (kind)
        {
            case 0:
                lines.RemoveAt(i);
                break;
            case 1:
                lines.Insert(i, lines[j]);
                break;
            case 2:
                (lines[i], lines[j]) = (lines[j], lines[i]);
                break;
            case 3:
                lines.Insert(i, "");
                break;
            case 4:
                var cells = lines[i].Split(',');
                cells[other % cells.Length] = cell;
                lines[i] = string.Join(',', cells);
                break;
            case 5:
                lines.Insert(i, cell);
                break;
            case 6:
                var line = lines[i];
                var position = line.Length == 0 ? 0 : other % (line.Length + 1);
                lines[i] = line[..position] + cell + line[position..];
                break;
            default:
                lines.RemoveRange(i, lines.Count - i);
                if (i > 0 && other % 2 == 0)
                {
                    // Cut inside the last line kept, as a half-written file would be.
                    var last = lines[i - 1];
                    lines[i - 1] = last[..(other % (last.Length + 1))];
                }
                break;
        }
    }

    private static string[] ShippedLines() =>
        Quarterturn.Game.Content.EmbeddedFiles.ReadText(Quarterturn.Game.Content.GameContent.MetaFileResource)
            .Replace("\r\n", "\n", StringComparison.Ordinal)
            .Split('\n');
}

/// <summary>One generated meta file; shown (escaped and cut) when a property fails on it.</summary>
public sealed record MetaCase(string Kind, string Text)
{
    public override string ToString()
    {
        var shown = new StringBuilder(Kind).Append(": ");
        foreach (var c in Text.Length > 3000 ? Text[..3000] : Text)
        {
            shown.Append(c is >= ' ' and <= '~' || c == '\n' ? c.ToString() : $"\\u{(int)c:X4}");
        }
        return shown.ToString();
    }
}
