using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quarterturn.Server.Tests.Support;

/// <summary>
/// The server as its own process (the copy built beside the tests) on a free loopback port. It is
/// stopped, by its own process id, when the test ends.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>What the process wrote, both streams.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    public bool HasExited => process.HasExited;

    /// <summary>Waits up to <paramref name="limit"/> for the process to end by itself; its exit code, or null while it runs.</summary>
    public async Task<int?> WaitForExitAsync(TimeSpan limit)
    {
        using var wait = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(wait.Token);
            return process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>
    /// Starts the server with <paramref name="arguments"/> (and <paramref name="environment"/> added to its
    /// variables) and waits until its health check answers.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var url = $"http://127.0.0.1:{FreePort()}";
        var server = Launch(["--urls", url, .. arguments], url, environment);
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (server.process.HasExited)
            {
                throw new InvalidOperationException("the server stopped at start: " + string.Join("\n", server.Output));
            }
            try
            {
                using var health = await probe.GetAsync(url + "/health");
                if (health.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            await Task.Delay(100);
        }
        server.Dispose();
        throw new InvalidOperationException("the server did not answer its health check");
    }

    /// <summary>Runs the program with <paramref name="arguments"/> to its end; its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> arguments)
    {
        using var server = Launch(arguments, "");
        // On a timeout the exception leaves the using scope, and Dispose then kills the process.
        if (!server.process.WaitForExit(60_000))
        {
            throw new InvalidOperationException("the program did not end");
        }
        // The overload with a timeout can return before the redirected output has been fully
        // handled. This one also waits for the end of both streams, so the last lines are in
        // Output when it is joined.
        server.process.WaitForExit();
        return (server.process.ExitCode, string.Join("\n", server.Output));
    }

    /// <summary>Asks the process to stop with SIGTERM, as systemd or a container engine would; its exit code, or null if it did not end.</summary>
    public async Task<int?> StopAsync(TimeSpan limit)
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
        {
            await kill.WaitForExitAsync();
        }
        return await WaitForExitAsync(limit);
    }

    /// <summary>Ends the process at once with SIGKILL, as a crash would: nothing of it runs after.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: false);
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        // Kill throws on some finished processes and returns before the process is gone, hence the
        // check before it and the wait after it, which lets the process give up its files.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: false);
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }

    private static ServerProcess Launch(IEnumerable<string> arguments, string url, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quarterturn-server.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = new Process { StartInfo = start };
        var server = new ServerProcess(process, url);
        process.OutputDataReceived += (_, line) => Keep(server, line.Data);
        process.ErrorDataReceived += (_, line) => Keep(server, line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    private static void Keep(ServerProcess server, string? line)
    {
        // A null line marks the end of a stream and is not output.
        if (line is not null)
        {
            server.Output.Enqueue(line);
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port, which is read while the listener
    /// still holds it. The listener is then stopped so that the server can bind to it.
    /// </summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
