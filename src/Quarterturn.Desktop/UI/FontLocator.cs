using System.ComponentModel;
using System.Diagnostics;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.UI;

/// <summary>Finds the game's bold sans font file through fontconfig.</summary>
internal static class FontLocator
{
    /// <summary>The path of a TrueType/OpenType bold sans, or null (with one log line) when there is none.</summary>
    public static string? FindBoldSans()
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add("DejaVu Sans:bold");
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return NotFound("fc-match did not start");
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return NotFound("fc-match did not answer");
            }
            var extension = Path.GetExtension(output);
            if (output.Length > 0 && File.Exists(output)
                && (extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                return output;
            }
            return NotFound("fontconfig found no TrueType bold sans");
        }
        catch (Win32Exception)
        {
            return NotFound("fc-match is not installed");
        }
    }

    private static string? NotFound(string reason)
    {
        Log.Write($"font: {reason}; using the built-in font");
        return null;
    }
}
