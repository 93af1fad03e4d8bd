using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quarterturn.Server.Tests.Support;

namespace Quarterturn.Server.Tests.EndToEnd;

/// <summary>The server as a process on a loopback port: what it refuses at start, at its door, and across two processes.</summary>
public sealed class ServerProcessTests
{
    [Theory]
    [InlineData("--urls http://0.0.0.0:{port}", "plain http is served on this machine only")]
    [InlineData("--urls http://[::]:{port}", "plain http is served on this machine only")]
    [InlineData("--urls http://127.0.0.1:{port};http://*:{port2}", "http://*:")]
    [InlineData("--ticket-hours soon", "--ticket-hours must be a number of hours")]
    [InlineData("--public-url http://backend.example/", "--public-url must be an https address")]
    [InlineData("pubish levels.csv", "unknown command \"pubish\"; did you mean publish?")]
    [InlineData("--urlz http://127.0.0.1:{port}", "unknown option \"--urlz\"; did you mean --urls?")]
    [InlineData("--sign-ins-per-minut 5", "unknown option \"--sign-ins-per-minut\"; did you mean --sign-ins-per-minute?")]
    [InlineData("--urls", "--urls needs a value")]
    [InlineData("--trusted-proxy balancer.example", "--trusted-proxy takes IP addresses")]
    [InlineData("--requests-per-minute many", "--requests-per-minute must be a whole number")]
    [InlineData("--connections-per-address -1", "--connections-per-address must be a whole number")]
    [InlineData("--metrics-urls http://127.0.0.1", "--metrics-urls takes addresses with a port of their own")]
    [InlineData("--metrics-urls http://0.0.0.0:{port}", "plain http is served on this machine only")]
    [InlineData("--urls http://127.0.0.1:{port} --metrics-urls http://127.0.0.1:{port}", "--metrics-urls needs a port of its own")]
    public void The_server_does_not_start_where_it_would_be_unsafe_or_is_misconfigured(string arguments, string reason)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // Free ports are filled in so that a port already in use cannot be the cause of the exit.
        // The closing brace keeps "{port}" from matching inside "{port2}", so the order of the two
        // replacements does not matter. The text is split at each space, so no argument in the
        // rows may contain one.
        var args = arguments.Replace("{port}", ServerProcess.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{port2}", ServerProcess.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Split(' ');

        // The database arguments are joined on after the split, which keeps them whole even if a
        // path has a space in it.
        var (code, output) = ServerProcess.Run([.. args, .. database.Arguments]);

        Assert.Equal(2, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way: the user gets a reason, not an exception.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Help_starts_nothing_and_creates_nothing_and_settings_with_a_colon_reach_the_server()
    {
        var directory = Path.Combine(Path.GetTempPath(), "quarterturn-help-" + Guid.NewGuid().ToString("N"));
        var (code, help) = ServerProcess.Run(["--help", "--data-dir", directory]);

        Assert.Equal(0, code);
        Assert.Contains("--requests-per-minute", help, StringComparison.Ordinal);
        Assert.Contains("publish", help, StringComparison.Ordinal);
        Assert.False(Directory.Exists(directory));

        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--Logging:Console:FormatterName", "json"]);
        Assert.Contains(server.Output, line => line.StartsWith('{') && line.Contains("\"database ready", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Oversized_headers_and_bodies_are_refused_at_the_door_and_the_server_goes_on()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync(database.Arguments);
        var address = new Uri(server.BaseUrl);

        Assert.StartsWith("HTTP/1.1 431", await RawAsync(address, $"POST /client/get-title-data HTTP/1.1\r\nHost: x\r\nX-Session-Ticket: {new string('t', 20_000)}\r\nContent-Length: 2\r\n\r\n{{}}"), StringComparison.Ordinal);
        // A hundred headers of about 16 bytes are some 1.6 kB, far less than the ticket above, so
        // here it is their number that is refused and not their size.
        var manyHeaders = string.Concat(Enumerable.Range(0, 100).Select(i => $"X-Filler-{i}: 1\r\n"));
        Assert.StartsWith("HTTP/1.1 431", await RawAsync(address, $"POST /client/get-title-data HTTP/1.1\r\nHost: x\r\n{manyHeaders}Content-Length: 2\r\n\r\n{{}}"), StringComparison.Ordinal);
        // Announces 100000 bytes but sends a single one. The answer has to come from the announced
        // length, since a server waiting for the body would never reply.
        Assert.StartsWith("HTTP/1.1 413", await RawAsync(address, $"POST /client/login-with-custom-id HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n{{"), StringComparison.Ordinal);

        using var client = new HttpClient { BaseAddress = address };
        // Sent in chunks, with no length announced: cut off at the limit all the same.
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "/client/login-with-custom-id")
        {
            Content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("{\"customId\":\"" + new string('a', 40_000) + "\"}"))),
        };
        // Without this the client could announce the length of the memory stream, and the request
        // would take the same path as the one before.
        chunked.Headers.TransferEncodingChunked = true;
        using var tooLong = await client.SendAsync(chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLong.StatusCode);

        // A normal sign-in after all the refusals shows that the server still serves, not only
        // that its process is alive.
        using var signIn = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId = "after", createAccount = true });
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
        Assert.False(server.HasExited);
    }

    [Fact]
    public async Task A_flood_of_sign_ins_from_one_address_is_turned_away_without_harm()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--sign-ins-per-minute", "40"]);
        // Over as many connections as one address may hold.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = new Uri(server.BaseUrl) };

        var flood = Enumerable.Range(0, 400).Select(async i =>
        {
            using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId = "flood-" + i, createAccount = true });
            return answer.StatusCode;
        });
        var answers = await Task.WhenAll(flood);

        Assert.Equal(40, answers.Count(a => a == HttpStatusCode.OK));
        Assert.Equal(360, answers.Count(a => a == HttpStatusCode.TooManyRequests));
        // The flooding block may be refused on every route for a while; anyone else is not.
        using var other = Loopback.ClientFrom(server.BaseUrl, "127.0.9.1");
        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync("/health")).StatusCode);
        using var store = database.OpenStore();
        Assert.Equal(40, await store.CountPlayersAsync(CancellationToken.None));
    }

    [Theory]
    [InlineData(false, "10.0.1.1,10.0.2.1,10.0.3.1", 2)]
    [InlineData(true, "10.0.1.1,10.0.2.1,10.0.3.1", 3)]
    [InlineData(true, "10.0.1.1,10.0.1.1,10.0.1.1", 2)]
    // Many addresses of one block count as one: the limit is on the /24 (IPv4) or the /56 (IPv6).
    [InlineData(true, "10.0.1.1,10.0.1.2,10.0.1.254", 2)]
    [InlineData(true, "2001:db8:0:100::1,2001:db8:0:1ff::2,2001:db8:0:200::1", 3)]
    [InlineData(true, "2001:db8:0:100::1,2001:db8:0:1ff::2,2001:db8:0:1aa::3", 2)]
    public async Task Behind_a_trusted_balancer_the_sign_in_limit_counts_each_player_address(bool trusted, string forwardedFor, int taken)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        string[] proxy = trusted ? ["--trusted-proxy", "127.0.0.1"] : [];
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--sign-ins-per-minute", "2", .. proxy]);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        var answers = new List<HttpStatusCode>();
        foreach (var (address, i) in forwardedFor.Split(',').Select((a, i) => (a, i)))
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/client/login-with-custom-id")
            {
                Content = JsonContent.Create(new { titleId = "", customId = "player-" + i, createAccount = true }),
            };
            request.Headers.Add("X-Forwarded-For", address);
            using var answer = await client.SendAsync(request);
            answers.Add(answer.StatusCode);
        }

        Assert.Equal(taken, answers.Count(a => a == HttpStatusCode.OK));
        var first = forwardedFor.Split(',')[0];
        Assert.Equal(trusted, server.Output.Any(line => line.Contains("from " + first, StringComparison.Ordinal)));
    }

    [PostgresFact]
    public async Task Two_servers_on_one_database_share_players_sessions_and_publishes()
    {
        using var database = TestDatabase.Create(TestDatabase.Postgres);
        // Started together on an empty database: one makes the schema, the other waits for it.
        var starting = new[] { ServerProcess.StartAsync([.. database.Arguments, "--sign-ins-per-minute", "0"]), ServerProcess.StartAsync([.. database.Arguments, "--sign-ins-per-minute", "0"]) };
        // Both starts are already under way when they are awaited here. The sign-in limit is given
        // as 0 because the 121 sign-ins below all come from one address, and a refusal would make
        // SignInAsync throw.
        var servers = await Task.WhenAll(starting);
        using var first = servers[0];
        using var second = servers[1];
        using var a = new HttpClient { BaseAddress = new Uri(first.BaseUrl) };
        using var b = new HttpClient { BaseAddress = new Uri(second.BaseUrl) };

        // The ticket comes from the first server and is used on the second in the next line, which
        // works only if sessions live in the database and not in one server's memory.
        var ticket = await SignInAsync(a, "device-a");
        Assert.Equal("true", (await TitleDataAsync(b, ticket))["downloadMetaBeforeGameStart"]);

        // Published by the command as its own process, on the shared database.
        var file = MetaFiles.Write(database.Directory, "levels.csv", MetaFiles.WithLevelZero(2, 2, 0, 6));
        var (code, output) = ServerProcess.Run(["publish", file, .. database.Arguments]);
        Assert.True(code == 0, output);
        // Neither server was restarted or told of the publish, yet both must show it: one is asked
        // for the version, the other for the path.
        Assert.Equal("1", (await TitleDataAsync(a, ticket))["MetaDataVersion"]);
        Assert.Equal("metaData/1", (await TitleDataAsync(b, ticket))["MetaDataPath"]);
        using var link = await Post(a, "/client/get-content-download-url", ticket, new { key = "metaData/1", httpMethod = "HEAD", throughCdn = true });
        // Only the path of the link is kept, so the file is fetched from the second server
        // although the first one made the link.
        var url = new Uri(JsonDocument.Parse(await link.Content.ReadAsStringAsync()).RootElement.GetProperty("url").GetString()!);
        Assert.Equal(MetaFiles.WithLevelZero(2, 2, 0, 6), await b.GetStringAsync(url.AbsolutePath));

        // Both servers at once, the same ids on each: one player per id.
        var racing = Enumerable.Range(0, 120).Select(i => SignInAsync(i % 2 == 0 ? a : b, "racer-" + (i % 30)));
        // 120 sign-ins over 30 ids are four for each id, all started before any is awaited, so
        // sign-ins for an id that does not exist yet can collide.
        var tickets = await Task.WhenAll(racing);
        // Sign-ins that share a player still get a ticket each.
        Assert.Equal(120, tickets.Distinct().Count());
        using var store = database.OpenStore();
        // The 1 is device-a from the start of the test, the 30 are the racers.
        Assert.Equal(1 + 30, await store.CountPlayersAsync(CancellationToken.None));
    }

    /// <summary>
    /// Creates the player if the id is new and returns the session ticket. Any answer other than a
    /// success throws, so a refused sign-in fails the test at once.
    /// </summary>
    private static async Task<string> SignInAsync(HttpClient client, string customId)
    {
        using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId, createAccount = true });
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("sessionTicket").GetString()!;
    }

    private static async Task<Dictionary<string, string>> TitleDataAsync(HttpClient client, string ticket)
    {
        // The keys are sent as null and the callers pick what they need from the answer. The cast
        // is there because a bare null has no type in an anonymous object.
        using var answer = await Post(client, "/client/get-title-data", ticket, new { keys = (string[]?)null });
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("data")
            .EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    /// <summary>
    /// Sends the ticket as a header, where the server looks for it, and leaves the response to the
    /// caller to check and dispose.
    /// </summary>
    private static Task<HttpResponseMessage> Post(HttpClient client, string path, string ticket, object body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        request.Headers.Add("X-Session-Ticket", ticket);
        return client.SendAsync(request);
    }

    /// <summary>Sends <paramref name="request"/> as it is written and returns the first line of the answer.</summary>
    private static async Task<string> RawAsync(Uri address, string request)
    {
        // A plain socket sends the text untouched, even with a body shorter than its announced
        // length, which HttpClient would not do.
        using var socket = new TcpClient();
        await socket.ConnectAsync(address.Host, address.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // If the connection is closed without an answer the result is an empty string, so the
        // caller's check fails with a readable message instead of a null.
        return await reader.ReadLineAsync() ?? "";
    }
}
