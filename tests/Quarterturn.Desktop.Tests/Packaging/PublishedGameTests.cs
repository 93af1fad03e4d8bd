/*
 * Checks a published linux-x64 build from the outside, by looking into its archives and starting
 * its programs as child processes. The Archives fixture runs the publish script and unpacks the
 * game's tarball in its constructor; xunit builds it before the first test of the class and
 * disposes it after the last. The tests therefore share one extracted tree and must leave it as
 * they found it, so the runs that write files get a temporary home of their own. External programs
 * go through Run, which gives back the exit code and the combined output, and ToolsFactAttribute
 * skips the tests whose system programs are missing.
 */
using System.Diagnostics;
using System.Text;

namespace Quarterturn.Desktop.Tests.Packaging;

/// <summary>
/// The player's linux-x64 archives as scripts/publish makes them (published once for the whole class):
/// what each holds, that the desktop's own checkers accept the menu entry and the metainfo, and that the
/// extracted game plays on a machine where no .NET can be found.
/// </summary>
public sealed class PublishedGameTests(PublishedGameTests.Archives archives) : IClassFixture<PublishedGameTests.Archives>
{
    /// <summary>
    /// The base name of the menu entry, the metainfo and the icons in the tarball, in the deb and
    /// in an installed home, so a new id in the packaging has to be repeated here.
    /// </summary>
    private const string AppId = "com.quarterturn.game";

    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    [Fact]
    public void The_tarball_holds_the_game_its_installer_its_menu_entry_metainfo_and_an_icon_in_every_size()
    {
        var tree = archives.GameTree;
        Assert.True(IsExecutable(Path.Combine(tree, "quarterturn")), "the game is executable");
        Assert.True(IsExecutable(Path.Combine(tree, "install.sh")), "the installer is executable");
        Assert.True(File.Exists(Path.Combine(tree, "share", "applications", AppId + ".desktop")));
        Assert.True(File.Exists(Path.Combine(tree, "share", "metainfo", AppId + ".metainfo.xml")));
        foreach (var size in IconSizes)
        {
            var icon = PngImage.Read(Path.Combine(tree, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png"));
            // The folder name promises a size and the picture must keep it: the file under 48x48
            // has to measure 48 by 48, so one large image copied into each folder fails.
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // The painted picture, not a blank or a single colour.
            Assert.True(icon.DistinctColours() > 3, $"the {size} px icon has {icon.DistinctColours()} colours");
        }
        // One file is the whole game: no runtime, no libraries, no chart stack beside it.
        Assert.Equal(["install.sh", "quarterturn", "share"], Directory.GetFileSystemEntries(tree).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_player_s_game_carries_none_of_the_level_report_s_chart_libraries()
    {
        var game = File.ReadAllBytes(Path.Combine(archives.GameTree, "quarterturn"));
        // The single file's manifest names every file bundled into it.
        foreach (var name in new[] { "ScottPlot", "SkiaSharp", "HarfBuzz", "Spectre.Console", "quarterturn-report" })
        {
            // Searches the raw bytes for the name with ".dll" added, so the bare word
            // "quarterturn-report" may still occur in the game, whose own hint below uses it.
            // IndexOf gives -1 when the bytes are absent.
            Assert.True(game.AsSpan().IndexOf(Encoding.UTF8.GetBytes(name + ".dll")) < 0, $"{name} is bundled into the game");
        }
        var report = Assert.Single(Directory.GetFiles(archives.Output, "quarterturn-report-*-linux-x64.tar.gz"));
        Assert.Contains("quarterturn-report", Tar("-tzf", report), StringComparison.Ordinal);
        // Asked for the report anyway, the game says where it is instead.
        var asked = Run(Path.Combine(archives.GameTree, "quarterturn"), ["--report-levels", Path.Combine(archives.Output, "report")]);
        Assert.Equal(2, asked.ExitCode);
        Assert.Contains("quarterturn-report DIR", asked.Output, StringComparison.Ordinal);
    }

    [ToolsFact("dpkg-deb")]
    public void The_deb_installs_the_game_into_usr_with_its_menu_entry_icons_and_metainfo()
    {
        var deb = Assert.Single(Directory.GetFiles(archives.Output, "quarterturn_*_amd64.deb"));
        var listing = Run("dpkg-deb", ["-c", deb]).Output;
        foreach (var path in new[] { "./usr/bin/quarterturn", $"./usr/share/applications/{AppId}.desktop", $"./usr/share/metainfo/{AppId}.metainfo.xml" }
            .Concat(IconSizes.Select(size => $"./usr/share/icons/hicolor/{size}x{size}/apps/{AppId}.png")))
        {
            // The space before and the line break after pin the whole path at the end of a listing
            // line: "./usr/bin/quarterturn-report" would not pass for "./usr/bin/quarterturn".
            Assert.Contains(" " + path + "\n", listing, StringComparison.Ordinal);
        }
        Assert.Contains("root/root", listing, StringComparison.Ordinal);
        Assert.Equal("quarterturn", Run("dpkg-deb", ["-f", deb, "Package"]).Output.Trim());
    }

    [ToolsFact("desktop-file-validate", "appstreamcli")]
    public void The_desktop_s_checkers_accept_the_menu_entry_and_the_metainfo()
    {
        var share = Path.Combine(archives.GameTree, "share");
        var desktop = Run("desktop-file-validate", [Path.Combine(share, "applications", AppId + ".desktop")]);
        // The validator can print warnings and still exit with 0, so silence is required as well.
        Assert.True(desktop.ExitCode == 0 && desktop.Output.Length == 0, desktop.Output);
        var metainfo = Run("appstreamcli", ["validate", "--no-net", "--pedantic", Path.Combine(share, "metainfo", AppId + ".metainfo.xml")]);
        Assert.True(metainfo.ExitCode == 0, metainfo.Output);
    }

    [Fact]
    public void The_extracted_game_plays_two_levels_headless_where_no_dotnet_can_be_found()
    {
        var home = Directory.CreateTempSubdirectory("quarterturn-clean-home-").FullName;
        try
        {
            var played = Run(Path.Combine(archives.GameTree, "quarterturn"), ["--headless", "--autoplay", "--levels", "0-1", "--data-dir", home], start =>
            {
                // A child inherits the test run's environment, which may carry variables that lead
                // to a .NET installation; it starts from nothing but the variables set below.
                start.Environment.Clear();
                start.Environment["PATH"] = "/usr/bin:/bin";
                start.Environment["HOME"] = home;
                start.Environment["DOTNET_ROOT"] = Path.Combine(home, "no-dotnet-here");
            });
            Assert.True(played.ExitCode == 0, played.Output);
            // Levels 0-1 include both ends, hence two passes. Run puts standard error after
            // standard output, so a warning there would follow a summary printed on standard
            // output and fail this check.
            Assert.EndsWith("2 passed, 0 failed", played.Output.TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void The_installer_puts_the_game_under_the_user_s_home_with_a_menu_entry_that_starts_it_by_path_and_takes_it_away_again()
    {
        var home = Directory.CreateTempSubdirectory("quarterturn-install-home-").FullName;
        try
        {
            // Used for installing and uninstalling alike, so both work on the same temporary home.
            // XDG variables left over from the developer's session could send the files outside
            // it.
            void Adjust(ProcessStartInfo start)
            {
                start.Environment["HOME"] = home;
                start.Environment.Remove("XDG_DATA_HOME");
                start.Environment.Remove("XDG_BIN_HOME");
            }
            var installer = Path.Combine(archives.GameTree, "install.sh");
            Assert.Equal(0, Run(installer, [], Adjust).ExitCode);
            var game = Path.Combine(home, ".local", "bin", "quarterturn");
            Assert.True(IsExecutable(game));
            var entry = Path.Combine(home, ".local", "share", "applications", AppId + ".desktop");
            // Compares whole lines, so the entry must hold exactly the quoted absolute path. A
            // bare program name would start only where ~/.local/bin is in the PATH of the desktop
            // session.
            Assert.Contains($"Exec=\"{game}\"", File.ReadAllLines(entry));
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "512x512", "apps", AppId + ".png")));

            Assert.Equal(0, Run(installer, ["--uninstall"], Adjust).ExitCode);
            Assert.False(File.Exists(game));
            Assert.False(File.Exists(entry));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Looks at the owner's execute bit only. The existence test comes first because
    /// GetUnixFileMode throws for a missing file.
    /// </summary>
    private static bool IsExecutable(string path) =>
        File.Exists(path) && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;

    /// <summary>
    /// Passes on the text and not the exit code; a tar that failed shows in what the callers check
    /// next, the name in the listing or the single extracted directory.
    /// </summary>
    private static string Tar(params string[] arguments) => Run("tar", arguments).Output;

    internal static (int ExitCode, string Output) Run(string program, IEnumerable<string> arguments, Action<ProcessStartInfo>? adjust = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        adjust?.Invoke(start);
        using var process = Process.Start(start)!;
        // Both pipes have to be drained at the same time: a child that fills the standard error
        // pipe while the test is still reading standard output would block, and neither side would
        // go on.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within ten minutes");
        }
        return (process.ExitCode, output + error.Result);
    }

    /// <summary>scripts/publish for linux-x64 into a folder of its own, and its game archive extracted.</summary>
    public sealed class Archives : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-publish-test-").FullName;

        public Archives()
        {
            Output = Path.Combine(folder, "out");
            var script = Path.Combine(RepositoryRoot(), "scripts", "publish");
            var published = Run(script, ["--rid", "linux-x64", "--out", Output]);
            if (published.ExitCode != 0)
            {
                throw new InvalidOperationException("scripts/publish failed:\n" + published.Output);
            }
            // The pattern also matches "quarterturn-report-X-linux-x64.tar.gz", so the report's
            // archive is filtered out by name. Single then throws unless exactly one archive is
            // left.
            var tarball = Directory.GetFiles(Output, "quarterturn-*-linux-x64.tar.gz").Single(path => !Path.GetFileName(path).StartsWith("quarterturn-report", StringComparison.Ordinal));
            var extracted = Path.Combine(folder, "extracted");
            Directory.CreateDirectory(extracted);
            Tar("-xzf", tarball, "-C", extracted);
            // The tarball must unpack into one top-level directory; its name is taken as found.
            GameTree = Assert.Single(Directory.GetDirectories(extracted));
        }

        /// <summary>Where the archives are.</summary>
        public string Output { get; }

        /// <summary>The game's tarball, extracted.</summary>
        public string GameTree { get; }

        public void Dispose() => Directory.Delete(folder, recursive: true);

        /// <summary>
        /// Climbs from the folder of the test binaries until a parent holds scripts/publish, so the
        /// depth of the build output does not matter. Parent is null at the root, which ends the
        /// loop.
        /// </summary>
        private static string RepositoryRoot()
        {
            for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
            {
                if (File.Exists(Path.Combine(directory.FullName, "scripts", "publish")))
                {
                    return directory.FullName;
                }
            }
            throw new InvalidOperationException("scripts/publish not found above " + AppContext.BaseDirectory);
        }
    }
}

/// <summary>A fact that needs programs from the system's packages; skipped, saying which, when one is missing.</summary>
internal sealed class ToolsFactAttribute : FactAttribute
{
    public ToolsFactAttribute(params string[] programs)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        // A program counts as present when a file of that name lies in any PATH folder; nothing is
        // started. With PATH unset the folder list is empty and each program is missing.
        var missing = Array.FindAll(programs, program => !Array.Exists(path, directory => File.Exists(Path.Combine(directory, program))));
        if (missing.Length > 0)
        {
            Skip = string.Join(", ", missing) + " not installed (scripts/test installs them where it can)";
        }
    }
}
