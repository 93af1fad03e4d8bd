using System.Globalization;
using System.Text;

namespace Quarterturn.Server;

/// <summary>
/// Text from outside (a request path, a file name, a database's message) made safe to print in one log
/// line or on an operator's terminal: line breaks, escape sequences and every other control character are
/// shown as <c>\r</c>, <c>\n</c>, <c>\t</c> or <c>\xNN</c> / <c>\u{NNNN}</c>, and a backslash as two,
/// so a printed text can never start a new line, move the cursor or look like something it is not.
/// </summary>
public static class Printable
{
    /// <summary><paramref name="text"/> with its control characters and backslashes escaped; the same string when there are none.</summary>
    public static string Escape(string text)
    {
        var first = IndexOfUnsafe(text);
        if (first < 0)
        {
            return text;
        }
        var escaped = new StringBuilder(text.Length + 16);
        escaped.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\':
                    escaped.Append(@"\\");
                    break;
                case '\r':
                    escaped.Append(@"\r");
                    break;
                case '\n':
                    escaped.Append(@"\n");
                    break;
                case '\t':
                    escaped.Append(@"\t");
                    break;
                default:
                    if (char.IsHighSurrogate(c) && !UnsafeAt(text, i))
                    {
                        escaped.Append(c).Append(text[++i]);
                    }
                    else if (UnsafeAt(text, i))
                    {
                        escaped.Append(c <= 0xFF
                            ? string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}")
                            : string.Create(CultureInfo.InvariantCulture, $"\\u{{{(int)c:x4}}}"));
                    }
                    else
                    {
                        escaped.Append(c);
                    }
                    break;
            }
        }
        return escaped.ToString();
    }

    private static int IndexOfUnsafe(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' || UnsafeAt(text, i))
            {
                return i;
            }
        }
        return -1;
    }

    // Control characters (C0, DEL, C1), the marks that turn text around on screen or break lines, and
    // halves of a character pair that stand alone (they print as garbage or break the log's encoding).
    private static bool UnsafeAt(string text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c))
        {
            return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        }
        if (char.IsLowSurrogate(c))
        {
            return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        }
        return char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
    }
}
