/*
 * Reads the packaging files from the repository, found by walking up from the test binaries, and
 * checks their text. Settings turns the unit into key and value pairs, and the Containerfile is
 * cut into trimmed lines. The start arguments of both go through AssertServes, which hands them to
 * the server's own command line parser, so a renamed option breaks these tests. Only
 * systemd-analyze is run as a program, and its test is skipped where it is missing.
 */
using System.Diagnostics;

namespace Quarterturn.Server.Tests.Packaging;

/// <summary>
/// The systemd unit and the Containerfile the server ships with: what this machine can check of them
/// without a running systemd or a container engine.
/// </summary>
public sealed class ServerPackagingTests
{
    private static readonly string Folder = Path.Combine(RepositoryRoot(), "packaging", "server");

    [SystemdAnalyzeFact]
    public void The_unit_passes_systemd_analyze_verify_without_a_warning()
    {
        // The installed server is not on this machine: the check runs on a copy that starts a program that is.
        var directory = Directory.CreateTempSubdirectory("quarterturn-unit-");
        try
        {
            var unit = Path.Combine(directory.FullName, "quarterturn-server.service");
            // Only the program is swapped; its arguments and all other settings stay as shipped.
            // If the ExecStart line ever changes its path, nothing is replaced and verify
            // complains about a program that is not there.
            File.WriteAllText(unit, File.ReadAllText(Path.Combine(Folder, "quarterturn-server.service"))
                .Replace("ExecStart=/opt/quarterturn-server/quarterturn-server ", "ExecStart=/bin/true ", StringComparison.Ordinal));

            var (code, output) = Run("systemd-analyze", "verify", unit);

            // Warnings can come with exit code 0, so the output has to be empty as well. It
            // doubles as the failure message.
            Assert.True(code == 0 && output.Length == 0, output);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_unit_waits_for_the_servers_notify_has_a_watchdog_and_runs_as_a_user_of_its_own()
    {
        var service = Settings(File.ReadAllText(Path.Combine(Folder, "quarterturn-server.service")));

        Assert.Equal("notify", Single(service, "Type"));
        // The value must be a bare number of seconds: 30 passes, while 30s or 1min, though valid
        // for systemd, would throw in the parse.
        Assert.InRange(int.Parse(Single(service, "WatchdogSec"), System.Globalization.CultureInfo.InvariantCulture), 10, 600);
        Assert.Equal("yes", Single(service, "DynamicUser"));
        Assert.Equal("quarterturn-server", Single(service, "User"));
        Assert.Equal("yes", Single(service, "NoNewPrivileges"));
        Assert.Equal("strict", Single(service, "ProtectSystem"));
        Assert.Equal("quarterturn-server", Single(service, "StateDirectory"));
        // .NET compiles code at run time: memory that is written and then run must stay allowed.
        Assert.DoesNotContain(service, setting => setting.Key == "MemoryDenyWriteExecute");
        // Split at spaces only, so an argument with quotes around a space would come apart here.
        var command = Single(service, "ExecStart").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("/opt/quarterturn-server/quarterturn-server", command[0]);
        AssertServes(command[1..]);
        // StateDirectory=quarterturn-server makes systemd provide /var/lib/quarterturn-server and
        // keep it writable, while ProtectSystem=strict makes most of the file system read-only.
        // The data folder on the command line therefore has to be this one.
        Assert.Contains("/var/lib/quarterturn-server", command);
    }

    [Fact]
    public void The_containerfile_builds_in_two_stages_runs_unprivileged_and_checks_health_on_the_port_it_serves()
    {
        var text = File.ReadAllText(Path.Combine(Folder, "Containerfile"));
        // An instruction continued with a backslash stays split into several entries here, which
        // is why the health check is later matched against the raw text.
        var lines = text.Split('\n').Select(line => line.Trim()).Where(line => line.Length > 0 && !line.StartsWith('#')).ToList();

        var stages = lines.Where(line => line.StartsWith("FROM ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, stages.Count);
        Assert.Contains("/dotnet/sdk:", stages[0], StringComparison.Ordinal);
        Assert.Contains("/dotnet/aspnet:", stages[1], StringComparison.Ordinal);
        // From the second FROM on: what the first stage does, such as running as root, has no
        // bearing on the image that runs.
        var runtime = lines.Skip(lines.IndexOf(stages[1])).ToList();
        // The last USER line is the one in force at the end. A group is cut off, so app:app is
        // compared as app.
        var user = runtime.Last(line => line.StartsWith("USER ", StringComparison.Ordinal))["USER ".Length..].Split(':')[0];
        Assert.NotEqual("0", user);
        Assert.NotEqual("root", user);
        // Last has already thrown if there is no USER line, so the first index is not -1 here.
        Assert.True(runtime.FindIndex(line => line.StartsWith("USER ", StringComparison.Ordinal)) < runtime.FindIndex(line => line.StartsWith("ENTRYPOINT ", StringComparison.Ordinal)));

        // Whatever the first stage copies is in the repository.
        foreach (var copy in lines.TakeWhile(line => line != stages[1]).Where(line => line.StartsWith("COPY ", StringComparison.Ordinal)))
        {
            // Drops the word COPY and the destination: COPY a b /src/ leaves a and b.
            var sources = copy.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..^1];
            foreach (var source in sources)
            {
                var path = Path.Combine(RepositoryRoot(), source);
                Assert.True(File.Exists(path) || Directory.Exists(path), $"{copy}: {source} is not in the repository");
            }
        }

        // Requires the array form of CMD, on one line and only once. The CMD of the health check
        // is no match, because curl follows it and not a bracket.
        var arguments = JsonArguments(lines.Single(line => line.StartsWith("CMD [", StringComparison.Ordinal))["CMD ".Length..]);
        AssertServes(arguments);
        // The port is read from the start arguments, and EXPOSE and the health check are held to
        // it, so changing it in one place only fails.
        var port = ServerOptions.PortOf(arguments[arguments.IndexOf("--urls") + 1]);
        Assert.Contains($"EXPOSE {port}", lines);
        var health = text[text.IndexOf("HEALTHCHECK", StringComparison.Ordinal)..];
        // The options must end in a backslash with the command on the next line. With -f curl
        // fails on a status such as 503, so an unhealthy answer marks the container unhealthy.
        Assert.Matches($@"^HEALTHCHECK [^\n]*\\\n\s*CMD curl -fsS http://127\.0\.0\.1:{port}/health ", health);
        // The health check runs inside the container, so curl has to be installed in the second
        // stage.
        Assert.Contains(runtime, line => line.Contains("apt-get install", StringComparison.Ordinal) && line.Contains("curl", StringComparison.Ordinal));
    }

    // The arguments are a request to serve that the server's command line takes as written.
    private static void AssertServes(IReadOnlyList<string> arguments)
    {
        var line = new ServerCommandLine();
        using var output = new StringWriter();
        var request = line.Parse([.. arguments], output);
        // The parser's own error becomes the failure message.
        Assert.True(request == ServerCommandLine.Request.Serve, line.Error);
    }

    /// <summary>
    /// A list and not a dictionary, because a unit may repeat a key. Section headers are dropped,
    /// so keys of all sections stand together. The split is at the first equals sign: ExecStart=/x
    /// --a=b keeps /x --a=b as its value.
    /// </summary>
    private static List<KeyValuePair<string, string>> Settings(string unit) =>
        unit.Split('\n').Select(line => line.Trim())
            .Where(line => line.Length > 0 && !line.StartsWith('#') && !line.StartsWith('[') && line.Contains('=', StringComparison.Ordinal))
            .Select(line => new KeyValuePair<string, string>(line[..line.IndexOf('=', StringComparison.Ordinal)], line[(line.IndexOf('=', StringComparison.Ordinal) + 1)..]))
            .ToList();

    /// <summary>
    /// Throws when the key is missing or given twice, so either fails the test.
    /// </summary>
    private static string Single(List<KeyValuePair<string, string>> settings, string key) => settings.Single(setting => setting.Key == key).Value;

    private static List<string> JsonArguments(string array) =>
        System.Text.Json.JsonSerializer.Deserialize<List<string>>(array) ?? [];

    /// <summary>
    /// Returns standard output followed by standard error, trimmed, so a silent program gives an
    /// empty text. A program that cannot be started throws.
    /// </summary>
    internal static (int Code, string Output) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Read in the background while standard error is read to its end: reading one after the
        // other could block for good once the program fills the pipe not being read.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, (output.Result + error).Trim());
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one that holds Quarterturn.sln, and
    /// throws once it has passed the root.
    /// </summary>
    private static string RepositoryRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Quarterturn.sln")))
        {
            directory = directory.Parent;
        }
        return directory?.FullName ?? throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}

/// <summary>A test that runs systemd-analyze: skipped, with the reason, where it is not installed.</summary>
public sealed class SystemdAnalyzeFactAttribute : FactAttribute
{
    public SystemdAnalyzeFactAttribute()
    {
        // Only looks for the file in the PATH folders and runs nothing. An unset PATH counts as no
        // folders, so the test is skipped.
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(directory => File.Exists(Path.Combine(directory, "systemd-analyze")));
        if (!found)
        {
            Skip = "systemd-analyze is not installed on this machine";
        }
    }
}
