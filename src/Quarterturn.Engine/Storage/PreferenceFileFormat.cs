using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quarterturn.Engine.Storage;

/// <summary>
/// The text of the preference file: one JSON object of string values. Any .NET string is kept exactly,
/// including lone surrogates (the game's scrambler makes them out of ordinary letters), which are written
/// as \uXXXX escapes; the usual JSON serializer would turn them into U+FFFD and so change stored values.
/// </summary>
internal static class PreferenceFileFormat
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes for these entries.</summary>
    public static byte[] Write(Dictionary<string, string> values)
    {
        var text = new StringBuilder(64 + values.Count * 32);
        text.Append('{');
        var first = true;
        foreach (var pair in values)
        {
            if (!first)
            {
                text.Append(',');
            }
            first = false;
            AppendString(text, pair.Key);
            text.Append(':');
            AppendString(text, pair.Value);
        }
        text.Append('}');
        return StrictUtf8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The entries of a file; entries whose value is null are left out, a later duplicate key wins. Throws
    /// <see cref="JsonException"/> for anything but an object of strings, and <see cref="ArgumentException"/>
    /// for bytes that are not UTF-8.
    /// </summary>
    public static Dictionary<string, string> Read(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the store is not a JSON object");
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            if (!reader.Read())
            {
                throw new JsonException("the store ends inside its object");
            }
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                break;
            }
            var key = ReadString(ref reader);
            if (!reader.Read())
            {
                throw new JsonException("the store ends after a key");
            }
            if (reader.TokenType == JsonTokenType.Null)
            {
                continue;
            }
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"the value of an entry is a {reader.TokenType}, not a text");
            }
            values[key] = ReadString(ref reader);
        }
        if (reader.Read())
        {
            throw new JsonException("the store has more after its object");
        }
        return values;
    }

    private static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                text.Append(c).Append(value[i + 1]);
                i++;
                continue;
            }
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                default:
                    if (c < ' ' || char.IsSurrogate(c))
                    {
                        text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
        text.Append('"');
    }

    private static string ReadString(ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        if (!reader.ValueIsEscaped)
        {
            return StrictUtf8.GetString(raw);
        }
        var text = new StringBuilder(raw.Length);
        var run = 0;
        var i = 0;
        while (i < raw.Length)
        {
            if (raw[i] != (byte)'\\')
            {
                i++;
                continue;
            }
            text.Append(StrictUtf8.GetString(raw[run..i]));
            if (i + 1 >= raw.Length)
            {
                throw new JsonException("a text ends in the middle of an escape");
            }
            var escape = (char)raw[i + 1];
            i += 2;
            switch (escape)
            {
                case '"' or '\\' or '/':
                    text.Append(escape);
                    break;
                case 'b':
                    text.Append('\b');
                    break;
                case 'f':
                    text.Append('\f');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case 'u' when i + 4 <= raw.Length
                    && int.TryParse(Encoding.ASCII.GetString(raw.Slice(i, 4)), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit):
                    // Taken as one code unit, paired or not: that is what the text held when it was written.
                    text.Append((char)unit);
                    i += 4;
                    break;
                default:
                    throw new JsonException($"a text holds the unknown escape \\{escape}");
            }
            run = i;
        }
        text.Append(StrictUtf8.GetString(raw[run..]));
        return text.ToString();
    }
}
