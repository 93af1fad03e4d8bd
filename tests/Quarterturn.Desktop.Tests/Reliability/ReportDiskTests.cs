using System.Diagnostics;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>--report-levels on a disk that will not take its files: one line and exit code 2, never a stack trace, and soon.</summary>
public sealed class ReportDiskTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-report-disk-").FullName;

    public void Dispose()
    {
        var mount = Path.Combine(folder, "small");
        if (Directory.Exists(mount))
        {
            Run("umount", mount);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_directory_the_user_cannot_write_is_one_line_before_any_level_is_measured()
    {
        // Root may write anywhere; the report is run as an ordinary user instead where that can be done.
        if (Environment.UserName == "root" && !File.Exists("/usr/bin/setpriv"))
        {
            return;
        }
        File.SetUnixFileMode(folder, (UnixFileMode)0x1ED);
        var clock = Stopwatch.StartNew();
        var result = GameProcess.Run(["--report-levels", Path.Combine(folder, "report")], underXvfb: false, start =>
        {
            if (Environment.UserName == "root")
            {
                AsNobody(start);
            }
        });

        Assert.True(result.ExitCode == 2, result.Output + result.Error);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot write there", line, StringComparison.Ordinal);
        Assert.DoesNotContain("measured level", result.Output, StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{clock.Elapsed}");
    }

    [Fact]
    public void A_disk_that_fills_up_stops_the_report_with_one_line()
    {
        // A small memory disk of its own; only where this may mount one (root with the right to mount).
        var mount = Path.Combine(folder, "small");
        Directory.CreateDirectory(mount);
        if (Environment.UserName != "root" || Run("mount", "-t", "tmpfs", "-o", "size=300k", "tmpfs", mount) != 0)
        {
            Directory.Delete(mount);
            return;
        }
        var result = GameProcess.Run(["--report-levels", Path.Combine(mount, "report")], underXvfb: false);

        Assert.True(result.ExitCode == 2, result.Output + result.Error);
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No space left on device", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Error + result.Output, StringComparison.Ordinal);
        // What did get written is whole: no half-written map stays under a map's name.
        foreach (var map in Directory.GetFiles(Path.Combine(mount, "report"), "level-*.png"))
        {
            var bytes = File.ReadAllBytes(map);
            Assert.True(bytes.Length > 8 && bytes[1] == (byte)'P' && bytes[^8] == (byte)'I', map);
        }
    }

    private static void AsNobody(ProcessStartInfo start)
    {
        var program = start.FileName;
        var arguments = start.ArgumentList.ToList();
        start.FileName = "/usr/bin/setpriv";
        start.ArgumentList.Clear();
        foreach (var argument in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", program, .. arguments])
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["HOME"] = "/tmp";
        start.Environment["DOTNET_CLI_HOME"] = "/tmp";
    }

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
