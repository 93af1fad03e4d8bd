using System.Diagnostics;
using Quarterturn.Desktop.UI;

namespace Quarterturn.Desktop.Tests.UI;

/// <summary>The game's font is the file fontconfig's own fc-match names for the same pattern.</summary>
public sealed class FontLocatorTests
{
    [Fact]
    public void Finds_the_file_that_fc_match_names()
    {
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-f", "%{file}", "DejaVu Sans:bold" })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var named = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();

        var found = FontLocator.FindBoldSans();

        Assert.NotNull(found);
        Assert.Equal(named, found);
        // Asked twice in one process (fontconfig set up and let go each time), the answer stays.
        Assert.Equal(found, FontLocator.FindBoldSans());
    }
}
