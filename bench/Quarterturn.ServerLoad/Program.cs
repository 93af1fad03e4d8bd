using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;
using Quarterturn.Server;
using Quarterturn.Server.Storage;

namespace Quarterturn.ServerLoad;

/// <summary>
/// A load test of the content server on this machine: it starts the server as a process on a free
/// loopback port, on a fresh SQLite database and (with --postgres CONNECTION, a cluster it may create a
/// database in) on a fresh PostgreSQL database, then sends sign-ins and title-data reads from many
/// clients at once. Each phase ends after a number of seconds or of requests, whichever comes first.
/// Prints requests per second, median and p99 latency, and checks that the players stored equal the
/// distinct ids signed in and the sessions equal the sign-ins answered.
/// A third phase downloads the published meta file (the game's built-in one, published before the start).
/// With --floor FLOOR.dll the same calls go to the bare server (bench/Quarterturn.ServerFloor), which
/// answers them with fixed bytes from memory; with --server DLL another build of the server is measured.
/// Every row is also printed as one "result:" line for bench/run-server-floor.sh.
/// Usage: dotnet run -c Release --project bench/Quarterturn.ServerLoad [--postgres CONNECTION]
///        [--seconds 10] [--clients 32] [--ids 2000] [--max-requests 200000] [--server DLL] [--floor DLL]
///    or: dotnet run -c Release --project bench/Quarterturn.ServerLoad -- --attacks [SECONDS]   (see Attacks)
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--attacks")
        {
            var seconds = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 2 ? s : 15;
            return await Attacks.RunAsync(seconds);
        }
        var settings = Settings.Read(args);
        if (settings is null)
        {
            Console.Error.WriteLine("usage: Quarterturn.ServerLoad [--postgres CONNECTION] [--seconds N] [--clients N] [--ids N] [--max-requests N] [--server DLL] [--floor DLL]");
            return 2;
        }
        Console.WriteLine($"{settings.Clients} clients, {settings.Ids} distinct ids, phases of {settings.Seconds} s or {settings.MaxRequests} requests; {Environment.ProcessorCount} cores");
        Console.WriteLine();
        Console.WriteLine("| database | calls | requests | per second | median | p99 | errors |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        if (settings.Floor is not null)
        {
            return await RunFloorAsync(settings) ? 0 : 1;
        }
        var ok = await RunAsync("SQLite", settings, null);
        if (settings.Postgres is not null)
        {
            ok &= await RunAsync("PostgreSQL", settings, settings.Postgres);
        }
        return ok ? 0 : 1;
    }

    private static async Task<bool> RunAsync(string name, Settings settings, string? postgres)
    {
        var directory = Path.Combine(Path.GetTempPath(), "quarterturn-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        string? database = null;
        var connection = "";
        if (postgres is not null)
        {
            database = "qt_load_" + Guid.NewGuid().ToString("N");
            await AdminAsync(postgres, $"CREATE DATABASE {database}");
            connection = new NpgsqlConnectionStringBuilder(postgres) { Database = database }.ToString();
        }
        var serverArgs = new List<string> { "--data-dir", directory, "--sign-ins-per-minute", "0", "--requests-per-minute", "0", "--connections-per-address", "0" };
        if (connection.Length > 0)
        {
            serverArgs.AddRange(["--postgres", connection]);
        }
        try
        {
            // The game's built-in meta file, published as version 1 before the server starts.
            using (var setup = ContentStore.Open(new ServerOptions { DataDirectory = directory, PostgresConnection = connection }))
            {
                await setup.MigrateAsync(CancellationToken.None);
                var meta = MetaFile();
                await setup.PublishAsync(meta, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(meta)), 1, "load", DateTimeOffset.UtcNow, CancellationToken.None);
            }
            using var server = await ServerUnderLoad.StartAsync(settings.Server, serverArgs);
            var (signIns, reads, downloads, signedIn, next) = await CallsAsync(server.BaseUrl, settings);
            Print(name, "sign-in", signIns);
            Print(name, "title data", reads);
            Print(name, "download", downloads);

            // Nothing lost, nothing twice: one player per distinct id, one session per sign-in answered
            // (the warm-up's included).
            var distinctIds = Math.Min(settings.Ids, next + 1);
            using var store = ContentStore.Open(new ServerOptions { DataDirectory = directory, PostgresConnection = connection });
            var players = await store.CountPlayersAsync(CancellationToken.None);
            var sessions = await CountSessionsAsync(directory, connection);
            var whole = players == distinctIds && sessions == signedIn;
            Console.WriteLine($"|  | {name}: players {players} for {distinctIds} distinct ids, sessions {sessions} for {signedIn} sign-ins: {(whole ? "nothing lost or duplicated" : "MISMATCH")} | | | | | |");
            return whole && signIns.Failed == 0 && reads.Failed == 0 && downloads.Failed == 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            NpgsqlConnection.ClearAllPools();
            if (database is not null)
            {
                await AdminAsync(postgres!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
            Directory.Delete(directory, recursive: true);
        }
    }

    // The bare server answers the same calls with fixed bytes: what Kestrel alone costs on this machine.
    private static async Task<bool> RunFloorAsync(Settings settings)
    {
        var directory = Path.Combine(Path.GetTempPath(), "quarterturn-floor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            var meta = Path.Combine(directory, "metaData.csv");
            await File.WriteAllBytesAsync(meta, MetaFile());
            using var server = await ServerUnderLoad.StartAsync(settings.Floor!, ["--meta", meta]);
            var (signIns, reads, downloads, _, _) = await CallsAsync(server.BaseUrl, settings);
            Print("floor", "sign-in", signIns);
            Print("floor", "title data", reads);
            Print("floor", "download", downloads);
            return signIns.Failed == 0 && reads.Failed == 0 && downloads.Failed == 0;
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    // The three phases, the same against any server: sign-ins, title data with the ticket each client
    // got, downloads of the published file.
    private static async Task<(Phase.Result SignIns, Phase.Result Reads, Phase.Result Downloads, long SignedIn, long Next)> CallsAsync(string baseUrl, Settings settings)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };

        var tickets = new string?[settings.Clients];
        var next = -1L;
        var signedIn = 0L;
        var signIns = await Phase.RunAsync(settings, async client =>
        {
            var n = Interlocked.Increment(ref next);
            using var answer = await http.PostAsJsonAsync("/client/login-with-custom-id",
                new { titleId = "", customId = "load-" + (n % settings.Ids).ToString(CultureInfo.InvariantCulture), createAccount = true });
            if (!answer.IsSuccessStatusCode)
            {
                return false;
            }
            using var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            tickets[client] = body.RootElement.GetProperty("sessionTicket").GetString();
            Interlocked.Increment(ref signedIn);
            return true;
        });

        var reads = await Phase.RunAsync(settings, async client =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/client/get-title-data") { Content = JsonContent.Create(new { keys = (string[]?)null }) };
            request.Headers.Add("X-Session-Ticket", tickets[client] ?? "");
            using var answer = await http.SendAsync(request);
            await answer.Content.ReadAsByteArrayAsync();
            return answer.StatusCode == HttpStatusCode.OK;
        });

        var downloads = await Phase.RunAsync(settings, async client =>
        {
            using var answer = await http.GetAsync("/content/metaData/1");
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            return answer.StatusCode == HttpStatusCode.OK && bytes.Length > 0;
        });
        return (signIns, reads, downloads, signedIn, next);
    }

    /// <summary>The game's built-in meta file.</summary>
    private static byte[] MetaFile()
    {
        using var stream = typeof(Quarterturn.Game.Content.GameContent).Assembly.GetManifestResourceStream(Quarterturn.Game.Content.GameContent.MetaFileResource)
            ?? throw new InvalidOperationException("the game's built-in meta file is missing");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static void Print(string database, string call, Phase.Result result)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {database} | {call} | {result.Requests} | {result.PerSecond:N0} | {result.Median.TotalMilliseconds:0.00} ms | {result.P99.TotalMilliseconds:0.00} ms | {result.Failed} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result: {database.Replace(' ', '_')} {call.Replace(' ', '_')} {result.PerSecond:0} {result.Median.TotalMilliseconds:0.000} {result.P99.TotalMilliseconds:0.000} {result.Failed}"));
    }

    /// <summary>
    /// Runs one statement on its own connection and outside any transaction, as PostgreSQL requires
    /// for CREATE DATABASE and DROP DATABASE.
    /// </summary>
    private static async Task AdminAsync(string connection, string sql)
    {
        await using var admin = new NpgsqlConnection(connection);
        await admin.OpenAsync();
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// An empty PostgreSQL string selects the SQLite file in the data directory. The count bypasses
    /// the server, so it reflects what was really stored.
    /// </summary>
    private static async Task<long> CountSessionsAsync(string directory, string postgres)
    {
        System.Data.Common.DbConnection connection = postgres.Length > 0
            ? new NpgsqlConnection(postgres)
            : new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + new ServerOptions { DataDirectory = directory }.SqlitePath);
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM sessions";
            return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>What the tool is asked to do.</summary>
internal sealed record Settings(string? Postgres, int Seconds, int Clients, int Ids, int MaxRequests, string Server, string? Floor)
{
    /// <summary>The server built beside this tool.</summary>
    public static string OwnServer => Path.Combine(AppContext.BaseDirectory, "quarterturn-server.dll");

    public static Settings? Read(string[] args)
    {
        var s = new Settings(null, 10, 32, 2000, 200_000, OwnServer, null);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            int Number() => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : -1;
            s = args[i] switch
            {
                "--postgres" => s with { Postgres = value },
                "--seconds" => s with { Seconds = Math.Min(Number(), 120) },
                "--clients" => s with { Clients = Math.Min(Number(), 512) },
                "--ids" => s with { Ids = Number() },
                "--max-requests" => s with { MaxRequests = Math.Min(Number(), 2_000_000) },
                "--server" => s with { Server = Path.GetFullPath(value) },
                "--floor" => s with { Floor = Path.GetFullPath(value) },
                _ => s with { Seconds = -1 },
            };
        }
        return args.Length % 2 == 0 && s.Seconds > 0 && s.Clients > 0 && s.Ids > 0 && s.MaxRequests > 0 ? s : null;
    }
}

/// <summary>One phase: the clients send one call after another until the time or the request count is up.</summary>
internal static class Phase
{
    public sealed record Result(int Requests, int Succeeded, int Failed, double PerSecond, TimeSpan Median, TimeSpan P99);

    /// <summary>
    /// The call receives the client's index and returns whether it succeeded. Warm-up calls are
    /// neither timed nor counted in the result, but they run the same delegate, so any counters it
    /// keeps include one extra call per client.
    /// </summary>
    public static async Task<Result> RunAsync(Settings settings, Func<int, Task<bool>> call)
    {
        // A short warm-up: the JIT and the connection pools settle before anything is measured.
        await Task.WhenAll(Enumerable.Range(0, settings.Clients).Select(c => call(c)));
        var sent = 0;
        var failed = 0;
        var latencies = new List<long>[settings.Clients];
        var deadline = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(settings.Seconds);
        await Task.WhenAll(Enumerable.Range(0, settings.Clients).Select(client => Task.Run(async () =>
        {
            // A list per client avoids contention on a shared one while requests are being timed.
            var mine = latencies[client] = new List<long>(4096);
            // Each client may push the counter past the maximum once before stopping, so the
            // number of requests is taken from the latencies and not from this counter.
            while (deadline.Elapsed < limit && Interlocked.Increment(ref sent) <= settings.MaxRequests)
            {
                var started = Stopwatch.GetTimestamp();
                bool good;
                try
                {
                    good = await call(client);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
                {
                    // Timeouts and broken connections count as failures, and their duration still
                    // enters the latencies.
                    good = false;
                }
                mine.Add(Stopwatch.GetTimestamp() - started);
                if (!good)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        })));
        // Read after all clients have finished, so requests in flight at the deadline count in
        // both the total and the time it is divided by.
        var elapsed = deadline.Elapsed;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Picks the sample at the truncated rank: of 1000 sorted latencies, p99 is index 990.
        // Starting from timestamp 0 turns a raw tick difference into a TimeSpan.
        TimeSpan At(double q) => all.Length == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(0, all[Math.Min(all.Length - 1, (int)(q * all.Length))]);
        return new Result(all.Length, all.Length - failed, failed, all.Length / elapsed.TotalSeconds, At(0.5), At(0.99));
    }
}

/// <summary>The server as a process on a free loopback port; its log is read and dropped.</summary>
internal sealed class ServerUnderLoad : IDisposable
{
    private readonly Process process;

    private ServerUnderLoad(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>How many lines the server has written so far.</summary>
    public long LogLines => Interlocked.Read(ref lines);

    public bool HasExited => process.HasExited;

    private long lines;

    public static Task<ServerUnderLoad> StartAsync(IEnumerable<string> arguments, bool keepLog = false) =>
        StartAsync(Settings.OwnServer, arguments, keepLog);

    /// <summary>Starts the program <paramref name="dll"/> (a build of the server, or the floor) and waits for its health check.</summary>
    public static async Task<ServerUnderLoad> StartAsync(string dll, IEnumerable<string> arguments, bool keepLog = false)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        listener.Stop();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(url);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start)!;
        var server = new ServerUnderLoad(process, url);
        process.OutputDataReceived += (_, line) => Count(server, line.Data, keepLog);
        process.ErrorDataReceived += (_, line) => Count(server, line.Data, keepLog);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (var attempt = 0; attempt < 300 && !process.HasExited; attempt++)
        {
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
        throw new InvalidOperationException("the server did not start");
    }

    private static void Count(ServerUnderLoad server, string? line, bool keep)
    {
        if (keep && line is not null)
        {
            Interlocked.Increment(ref server.lines);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Kill only requests the end; waiting, for at most ten seconds, gives the process time
            // to release its files before the caller deletes them.
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }
}
