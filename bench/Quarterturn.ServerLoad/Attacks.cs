using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quarterturn.Server;

namespace Quarterturn.ServerLoad;

/// <summary>
/// <c>--attacks</c>: each attack on a fresh server (SQLite, settings as in service) on a loopback port,
/// for a number of seconds, from the block 127.0.0.0/24; meanwhile four other players, each from a block
/// of its own (127.0.7.1 to 127.0.10.1), start the game once a second (sign-in, title data, download
/// link, file). Prints their success rate, what the attack achieved, the server's log lines and whether
/// any player they signed in was lost.
/// </summary>
internal static class Attacks
{
    private static readonly string[] PlayerAddresses = ["127.0.7.1", "127.0.8.1", "127.0.9.1", "127.0.10.1"];

    public static async Task<int> RunAsync(int seconds)
    {
        Console.WriteLine($"attacks of {seconds} s each from 127.0.0.0/24; players from {string.Join(", ", PlayerAddresses)}; {Environment.ProcessorCount} cores");
        Console.WriteLine();
        Console.WriteLine("| attack | the other players' calls | answered 200 | attacker | log lines | server | players lost |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        var ok = true;
        // The last is a hostile disk, not a client: while nothing can be written no one signs in, so only
        // "still running, nothing lost" is asked of it.
        foreach (var (name, attack, served) in new (string, Func<Target, CancellationToken, Task<string>>, bool)[]
        {
            ("520 slow bodies at 300 B/s with a valid ticket", SlowBodiesAsync, true),
            ("10,000 idle keep-alive connections", IdleConnectionsAsync, true),
            ("bad UTF-8 JSON, 64 at once, every route", BadJsonAsync, true),
            ("sign-ins from 40 addresses of one /24", SignInsFromOneBlockAsync, true),
            ("every data file immutable (chattr +i) for 4 s", ImmutableFilesAsync, false),
        })
        {
            ok &= await RunOneAsync(name, attack, seconds, served);
        }
        return ok ? 0 : 1;
    }

    private static async Task<bool> RunOneAsync(string name, Func<Target, CancellationToken, Task<string>> attack, int seconds, bool served)
    {
        var directory = Path.Combine(Path.GetTempPath(), "quarterturn-attack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            using var server = await ServerUnderLoad.StartAsync(["--data-dir", directory], keepLog: true);
            await PublishAsync(directory);
            var target = new Target(server.BaseUrl, directory);
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var linesBefore = server.LogLines;
            var attacking = Task.Run(() => attack(target, stop.Token));
            await Task.Delay(1000);
            var players = await Task.WhenAll(PlayerAddresses.Select((address, n) => PlayAsync(target, address, "victim-" + n.ToString(CultureInfo.InvariantCulture) + "-", stop.Token)));
            var player = new PlayerRun(players.Sum(p => p.Calls), players.Sum(p => p.Succeeded), new ConcurrentBag<string>(players.SelectMany(p => p.SignedIn)));
            var achieved = await attacking;
            var lines = server.LogLines - linesBefore;
            await Task.Delay(500);
            var alive = !server.HasExited;
            var lost = alive ? await LostPlayersAsync(directory, player.SignedIn) : -1;
            var rate = player.Calls == 0 ? 0 : 100.0 * player.Succeeded / player.Calls;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {player.Calls} | {player.Succeeded} ({rate:0.0} %) | {achieved} | {lines:N0} | {(alive ? "running" : "STOPPED")} | {(lost < 0 ? "?" : lost.ToString(CultureInfo.InvariantCulture))} |"));
            return alive && lost == 0 && (!served || rate >= 99);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Chattr("-i", [.. Directory.GetFiles(directory), directory]);
            Directory.Delete(directory, recursive: true);
        }
    }

    internal sealed record Target(string BaseUrl, string Directory);

    private sealed record PlayerRun(int Calls, int Succeeded, ConcurrentBag<string> SignedIn);

    // A start of the game once a second, as the game's backend session makes it.
    private static async Task<PlayerRun> PlayAsync(Target target, string address, string prefix, CancellationToken stop)
    {
        using var client = ClientFrom(target.BaseUrl, address, 4);
        var calls = 0;
        var good = 0;
        var signedIn = new ConcurrentBag<string>();
        var start = 0;
        while (!stop.IsCancellationRequested)
        {
            var id = prefix + (start++ % 50).ToString(CultureInfo.InvariantCulture);
            async Task<HttpResponseMessage?> Call(Func<Task<HttpResponseMessage>> send)
            {
                calls++;
                try
                {
                    var answer = await send();
                    if (answer.IsSuccessStatusCode)
                    {
                        good++;
                        return answer;
                    }
                    answer.Dispose();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Counted as a failed call.
                }
                return null;
            }
            using var signIn = await Call(() => client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId = id, createAccount = true }));
            if (signIn is not null)
            {
                signedIn.Add(id);
                var ticket = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync(CancellationToken.None)).RootElement.GetProperty("sessionTicket").GetString()!;
                using var data = await Call(() => Signed(client, "/client/get-title-data", ticket, new { keys = (string[]?)null }));
                using var link = await Call(() => Signed(client, "/client/get-content-download-url", ticket, new { key = "metaData/1", httpMethod = "HEAD", throughCdn = true }));
                if (link is not null)
                {
                    var url = new Uri(JsonDocument.Parse(await link.Content.ReadAsStringAsync(CancellationToken.None)).RootElement.GetProperty("url").GetString()!);
                    using var file = await Call(() => client.GetAsync(url.AbsolutePath));
                }
            }
            try
            {
                await Task.Delay(1000, stop);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        return new PlayerRun(calls, good, signedIn);
    }

    private static async Task<string> SlowBodiesAsync(Target target, CancellationToken stop)
    {
        using var client = ClientFrom(target.BaseUrl, "127.0.0.1", 4);
        var ticket = await SignInAsync(client, "attacker");
        var header = Encoding.ASCII.GetBytes($"POST /client/get-title-data HTTP/1.1\r\nHost: x\r\nX-Session-Ticket: {ticket}\r\nContent-Type: application/json\r\nContent-Length: 16000\r\n\r\n{{\"keys\":null,\"pad\":\"");
        var cut = 0;
        var opened = 0;
        await Task.WhenAll(Enumerable.Range(0, 520).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var socket = await ConnectFromAsync(target.BaseUrl, "127.0.0." + (1 + (i % 200)));
                    Interlocked.Increment(ref opened);
                    await socket.SendAsync(header);
                    while (!stop.IsCancellationRequested)
                    {
                        await socket.SendAsync("aaa"u8.ToArray());
                        await Task.Delay(10, stop);
                    }
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
                {
                    if (!stop.IsCancellationRequested)
                    {
                        Interlocked.Increment(ref cut);
                        await Task.Delay(100, CancellationToken.None);
                    }
                }
            }
        })));
        return $"{opened:N0} connections opened, {cut:N0} cut off";
    }

    private static async Task<string> IdleConnectionsAsync(Target target, CancellationToken stop)
    {
        var held = new Socket?[10_000];
        var opened = 0;
        var most = 0;
        while (!stop.IsCancellationRequested)
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, held.Length), new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = CancellationToken.None }, async (i, _) =>
            {
                if (held[i] is { } socket && IsOpen(socket))
                {
                    return;
                }
                held[i]?.Dispose();
                held[i] = null;
                if (stop.IsCancellationRequested)
                {
                    return;
                }
                try
                {
                    var fresh = await ConnectFromAsync(target.BaseUrl, "127.0.0." + (1 + (i % 200)), CancellationToken.None);
                    // One request first, as a browser or a game would, then held open for its keep-alive.
                    await fresh.SendAsync("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
                    held[i] = fresh;
                    Interlocked.Increment(ref opened);
                }
                catch (SocketException)
                {
                    // The port range or the server said no: tried again next round.
                }
            });
            await Task.Delay(200, CancellationToken.None);
            most = Math.Max(most, held.Count(s => s is not null && IsOpen(s)));
        }
        foreach (var socket in held)
        {
            socket?.Dispose();
        }
        return $"{opened:N0} connections opened, at most {most:N0} held at once";
    }

    private static async Task<string> BadJsonAsync(Target target, CancellationToken stop)
    {
        using var client = ClientFrom(target.BaseUrl, "127.0.0.1", 64);
        var ticket = await SignInAsync(client, "attacker");
        byte[][] bodies =
        [
            [(byte)'{', (byte)'"', (byte)'k', (byte)'e', (byte)'y', (byte)'s', (byte)'"', (byte)':', (byte)'[', (byte)'"', 0xFF, 0xC0, (byte)'"', (byte)']', (byte)'}'],
            Encoding.ASCII.GetBytes("{\"titleId\":\"\",\"customId\":\"\\ud800\",\"createAccount\":true}"),
        ];
        string[] routes = ["/client/get-title-data", "/client/get-content-download-url", "/client/login-with-custom-id"];
        var sent = 0L;
        var refused = 0L;
        await Task.WhenAll(Enumerable.Range(0, 64).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, routes[i % routes.Length]) { Content = new ByteArrayContent(bodies[i % 2]) };
                request.Headers.Add("X-Session-Ticket", ticket);
                try
                {
                    using var answer = await client.SendAsync(request, CancellationToken.None);
                    Interlocked.Increment(ref sent);
                    if (answer.StatusCode == HttpStatusCode.TooManyRequests)
                    {
                        Interlocked.Increment(ref refused);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref sent);
                }
            }
        })));
        return $"{sent:N0} sent, {refused:N0} refused with 429";
    }

    private static async Task<string> SignInsFromOneBlockAsync(Target target, CancellationToken stop)
    {
        var made = 0L;
        await Task.WhenAll(Enumerable.Range(1, 40).Select(n => Task.Run(async () =>
        {
            using var client = ClientFrom(target.BaseUrl, "127.0.0." + n.ToString(CultureInfo.InvariantCulture), 2);
            var i = 0;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId = $"flood-{n}-{i++}", createAccount = true }, CancellationToken.None);
                    if (answer.IsSuccessStatusCode)
                    {
                        Interlocked.Increment(ref made);
                    }
                }
                catch (HttpRequestException)
                {
                    // Refused at the door.
                }
            }
        })));
        return $"{made:N0} players made";
    }

    private static async Task<string> ImmutableFilesAsync(Target target, CancellationToken stop)
    {
        await Task.Delay(2000, CancellationToken.None);
        string[] files = [.. Directory.GetFiles(target.Directory), target.Directory];
        var set = Chattr("+i", files);
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(4), CancellationToken.None);
        }
        finally
        {
            Chattr("-i", files);
        }
        return set ? "files immutable for 4 s" : "chattr +i not possible here";
    }

    private static bool Chattr(string flag, string[] paths)
    {
        try
        {
            var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(flag);
            foreach (var path in paths)
            {
                start.ArgumentList.Add(path);
            }
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static async Task PublishAsync(string directory)
    {
        Quarterturn.Game.Content.GameContent.Register();
        var text = Quarterturn.Engine.Resources.ResourceLibrary.LoadText(Quarterturn.Game.World.Meta.MetaLoader.ResourcePath)!;
        var file = Path.Combine(directory, "levels.csv");
        await File.WriteAllTextAsync(file, text);
        using var quiet = new StringWriter();
        if (await ContentCommands.RunAsync(["publish", file, "--data-dir", directory], quiet, quiet) != 0)
        {
            throw new InvalidOperationException("publish failed: " + quiet);
        }
    }

    // Every player the other player signed in is still there.
    private static async Task<long> LostPlayersAsync(string directory, ConcurrentBag<string> signedIn)
    {
        var ids = signedIn.Distinct().ToList();
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + new ServerOptions { DataDirectory = directory }.SqlitePath);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM players WHERE custom_id LIKE 'victim-%'";
        return ids.Count - Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    private static async Task<string> SignInAsync(HttpClient client, string customId)
    {
        using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId, createAccount = true });
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("sessionTicket").GetString()!;
    }

    private static Task<HttpResponseMessage> Signed(HttpClient client, string path, string ticket, object body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        request.Headers.Add("X-Session-Ticket", ticket);
        return client.SendAsync(request);
    }

    private static HttpClient ClientFrom(string baseUrl, string source, int connections) =>
        new(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            ConnectCallback = async (_, cancel) => new NetworkStream(await ConnectFromAsync(baseUrl, source, cancel), ownsSocket: true),
        })
        { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };

    private static async Task<Socket> ConnectFromAsync(string baseUrl, string source, CancellationToken cancel = default)
    {
        var address = new Uri(baseUrl);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
            await socket.ConnectAsync(IPAddress.Parse(address.Host), address.Port, cancel);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static bool IsOpen(Socket socket)
    {
        try
        {
            var buffer = new byte[4096];
            while (socket.Poll(0, SelectMode.SelectRead))
            {
                if (socket.Available == 0 || socket.Receive(buffer) == 0)
                {
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }
}
