/*
 * Runs the server through ServerProcess on a database made for the test and judges it only from
 * outside: HTTP answers, Prometheus text, output lines, exit code and datagrams on a Unix socket.
 * The metrics test publishes, signs in and downloads in a fixed order, because each expected count
 * depends on the requests sent before the scrape. SignInAsync yields the session ticket that
 * DownloadAsync must send, and Sample picks single values out of a scrape. LinesAsync polls the
 * captured output, since log lines can trail the answers they describe.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quarterturn.Server.Tests.Support;

namespace Quarterturn.Server.Tests.EndToEnd;

/// <summary>The server as an operator runs it: its metrics, its JSON log, its stop and its systemd watchdog.</summary>
public sealed partial class ServiceTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Metrics_on_their_own_port_count_sign_ins_downloads_publishes_and_requests(string kind)
    {
        using var database = TestDatabase.Create(kind);
        // Published before the server starts, so version 1 is already current at the start and
        // must not show up as a counted publish below.
        await Commands.PublishAsync(database, MetaFiles.WithLevelZero(2, 2, 0, 6));
        // Picked before the start because the same port goes into the server's arguments and into
        // the scraper's base address.
        var metricsPort = ServerProcess.FreePort();
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--metrics-urls", $"http://127.0.0.1:{metricsPort}"]);
        using var players = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        using var scraper = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{metricsPort}") };

        var ticket = await SignInAsync(players, "device-a");
        Assert.Equal("v1", await DownloadAsync(players, ticket, 1));
        var metrics = await scraper.GetStringAsync("/metrics");

        // The database is fresh, so device-a's first sign-in creates the account and counts as
        // new, not returning.
        Assert.Equal(1, Sample(metrics, "quarterturn_sign_ins_total", "result=\"new\""));
        Assert.Equal(1, Sample(metrics, "quarterturn_downloads_total", "result=\"sent\""));
        // What was current when the server started is no publish of its own.
        Assert.Null(Sample(metrics, "quarterturn_publishes_total", "kind=\"publish\""));
        // An empty label is contained in any label text, so this takes the first sample of that
        // name whether or not it has labels.
        Assert.Equal(1, Sample(metrics, "quarterturn_content_version", ""));
        Assert.Equal(1, Sample(metrics, "http_server_request_duration_seconds_count", "http_route=\"/client/login-with-custom-id\""));
        Assert.Contains("http_server_request_duration_seconds_bucket{", metrics, StringComparison.Ordinal);

        // A publish made while it runs is counted by the first request that hands it out; a cache's
        // revalidation counts apart from a download.
        await Commands.PublishAsync(database, MetaFiles.WithLevelZero(2, 2, 0, 7), "second.csv");
        // The ticket from before the publish is used again. This request is also the one that
        // makes the server notice version 2, so it must come before the second scrape.
        Assert.Equal("v2", await DownloadAsync(players, ticket, 2));
        // The first GET only supplies the ETag. The second sends it back in If-None-Match and must
        // get 304, which is the single not_modified sample expected below.
        using (var again = new HttpRequestMessage(HttpMethod.Get, "/content/metaData/2"))
        {
            using var first = await players.GetAsync("/content/metaData/2");
            again.Headers.TryAddWithoutValidation("If-None-Match", first.Headers.ETag!.Tag);
            using var revalidated = await players.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, revalidated.StatusCode);
        }
        // By now device-a has an account, so its second sign-in must move the returning counter.
        // SignInResultAsync takes its own scrapes around the sign-in, so the earlier count of new
        // does not disturb it.
        Assert.Equal("returning", await SignInResultAsync(players, "device-a", scraper));
        metrics = await scraper.GetStringAsync("/metrics");
        Assert.Equal(1, Sample(metrics, "quarterturn_publishes_total", "kind=\"publish\""));
        Assert.Equal(2, Sample(metrics, "quarterturn_content_version", ""));
        Assert.Equal(1, Sample(metrics, "quarterturn_downloads_total", "result=\"not_modified\""));

        // The players' port has no /metrics, and the metrics port answers nothing of the game.
        using var onPublic = await players.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.NotFound, onPublic.StatusCode);
        using var gameOnMetrics = await scraper.GetAsync("/health");
        Assert.Equal(HttpStatusCode.NotFound, gameOnMetrics.StatusCode);
    }

    [Fact]
    public async Task Every_json_log_line_of_a_request_carries_a_utc_time_and_the_request_id()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--Logging:Console:FormatterName", "json"]);
        using var players = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // Five seconds of slack on both ends of the range: a stamp holds only milliseconds, so
        // without slack a line written at once could seem older than this moment.
        var before = DateTimeOffset.UtcNow.AddSeconds(-5);

        await SignInAsync(players, "device-a");
        await SignInAsync(players, "device-b");
        // Sent without a session ticket. It is here for its log line: a request that is turned
        // away must be logged with time and id like the two sign-ins.
        using var refused = await players.PostAsJsonAsync("/client/get-title-data", new { });
        var lines = await LinesAsync(server, "/client/", 3);

        var ids = new List<string>();
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            var stamp = json.RootElement.GetProperty("Timestamp").GetString()!;
            Assert.Matches(TimestampPattern(), stamp);
            var time = DateTimeOffset.Parse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            Assert.InRange(time, before, DateTimeOffset.UtcNow.AddSeconds(5));
            // Scopes is an array that can hold plain strings beside objects, and TryGetProperty
            // throws on anything but an object, hence the kind check first. Single makes the test
            // fail when a line has no RequestId scope or more than one.
            var id = json.RootElement.GetProperty("Scopes").EnumerateArray()
                .Where(scope => scope.ValueKind == JsonValueKind.Object && scope.TryGetProperty("RequestId", out _))
                .Select(scope => scope.GetProperty("RequestId").GetString()).Single();
            Assert.False(string.IsNullOrEmpty(id));
            ids.Add(id!);
        }
        // Three requests, three different ids: an id shared between requests would make the lines
        // impossible to tell apart.
        Assert.Equal(3, ids.Distinct().Count());
        // The start's own lines are JSON with a time too, though no request is theirs.
        using var ready = JsonDocument.Parse(server.Output.First(line => line.Contains("database ready", StringComparison.Ordinal)));
        Assert.Matches(TimestampPattern(), ready.RootElement.GetProperty("Timestamp").GetString()!);
    }

    [Fact]
    public async Task A_server_asked_to_stop_by_sigterm_ends_with_0_and_no_error_line()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--metrics-urls", $"http://127.0.0.1:{ServerProcess.FreePort()}"]);

        // StopAsync gives the exit code. The metrics listener is switched on above so that the
        // stop has to close both ports.
        var code = await server.StopAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, code);
        Assert.DoesNotContain(server.Output, line => line.StartsWith("quarterturn-server:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Under_a_systemd_watchdog_the_server_beats_on_the_notify_socket()
    {
        var directory = Directory.CreateTempSubdirectory("quarterturn-notify-");
        try
        {
            // The socket is bound before the server starts, because a datagram sent to a path
            // nobody has bound fails. Server and socket are declared inside the try, so both are
            // disposed before the finally deletes their folder.
            var path = Path.Combine(directory.FullName, "notify");
            using var socket = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            using var database = TestDatabase.Create(TestDatabase.Sqlite);
            // WATCHDOG_USEC is in microseconds: 400000 is 0.4 seconds, and half of that is the
            // beat spacing named below.
            using var server = await ServerProcess.StartAsync(database.Arguments, new Dictionary<string, string>
            {
                ["NOTIFY_SOCKET"] = path,
                ["WATCHDOG_USEC"] = "400000",
            });

            // Two beats at least, a fifth of a second apart, well inside the interval.
            var beats = 0;
            var buffer = new byte[256];
            // Without this limit a server that sends no beats would hang the test. When it runs
            // out, ReceiveAsync throws and the test fails.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            while (beats < 2)
            {
                var length = await socket.ReceiveAsync(buffer, SocketFlags.None, wait.Token);
                // One datagram can carry several assignments parted by newlines, so it is split
                // and compared whole. Other messages, such as READY=1, are read and passed over
                // without counting.
                if (Encoding.ASCII.GetString(buffer, 0, length).Split('\n').Contains("WATCHDOG=1"))
                {
                    beats++;
                }
            }
            Assert.Equal(2, beats);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    // A sample's value from Prometheus text: the line of that name whose labels hold the one given; null
    // when there is none.
    private static double? Sample(string metrics, string name, string label)
    {
        foreach (var line in metrics.Split('\n'))
        {
            // The name must be followed by a brace or a space, so a longer name with the same
            // beginning is not taken: http_server_request_duration_seconds does not match its own
            // _count line. Comment lines start with # and fall out too.
            if (line.StartsWith(name + "{", StringComparison.Ordinal) || line.StartsWith(name + " ", StringComparison.Ordinal))
            {
                // For x_total{result="new"} 1 this is {result="new"}, braces included. A line
                // without braces gives an empty text, which only an empty label matches.
                var labels = line.Contains('{', StringComparison.Ordinal) ? line[line.IndexOf('{', StringComparison.Ordinal)..(line.IndexOf('}', StringComparison.Ordinal) + 1)] : "";
                if (labels.Contains(label, StringComparison.Ordinal))
                {
                    // The value is what follows the last space, so the line above gives 1. The
                    // invariant culture keeps the point as decimal mark on any machine.
                    return double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Creates the account when the id is new and otherwise signs in to the existing one. A refusal
    /// throws here, so callers always hold a real ticket.
    /// </summary>
    private static async Task<string> SignInAsync(HttpClient client, string customId)
    {
        using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId, createAccount = true });
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("sessionTicket").GetString()!;
    }

    // Signs in once more and tells which result the sign-in counter moved for.
    private static async Task<string> SignInResultAsync(HttpClient client, string customId, HttpClient scraper)
    {
        var before = await scraper.GetStringAsync("/metrics");
        await SignInAsync(client, customId);
        var after = await scraper.GetStringAsync("/metrics");
        // A result not counted yet has no sample and is taken as 0: returning goes from null to 1
        // and is chosen, while new stays 1 and 1 and is not. Single throws if no counter moved or
        // several did, so nothing else may sign in between the two scrapes.
        return new[] { "new", "returning", "unknown" }.Single(result =>
            (Sample(after, "quarterturn_sign_ins_total", $"result=\"{result}\"") ?? 0) > (Sample(before, "quarterturn_sign_ins_total", $"result=\"{result}\"") ?? 0));
    }

    // Asks for a download link as the game does and fetches the file; "v" and the version it names.
    private static async Task<string> DownloadAsync(HttpClient client, string ticket, long version)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/client/get-content-download-url") { Content = JsonContent.Create(new { key = $"metaData/{version}", httpMethod = "GET" }) };
        request.Headers.Add("X-Session-Ticket", ticket);
        using var link = await client.SendAsync(request);
        link.EnsureSuccessStatusCode();
        var url = new Uri(JsonDocument.Parse(await link.Content.ReadAsStringAsync()).RootElement.GetProperty("url").GetString()!);
        // Only the path of the link is used, so the file is fetched from this client's base
        // address whatever host the link names.
        using var file = await client.GetAsync(url.AbsolutePath);
        file.EnsureSuccessStatusCode();
        // The last path segment is the version: a link ending in /metaData/2 gives v2.
        return "v" + url.AbsolutePath.Split('/')[^1];
    }

    // The request lines whose path starts so, once there are as many as wanted (a line can come a moment
    // after its answer).
    private static async Task<List<string>> LinesAsync(ServerProcess server, string path, int count)
    {
        // A hundred tries 50 ms apart, about five seconds in all, before giving up with the whole
        // output in the message.
        for (var i = 0; i < 100; i++)
        {
            // The brace skips output that is not JSON. The space before the path pins its start,
            // so /client/ in the middle of a longer path does not count.
            var lines = server.Output.Where(line => line.StartsWith('{') && line.Contains("\"Category\":\"Quarterturn.Server.Web.RequestLog\"", StringComparison.Ordinal)
                && line.Contains(" " + path, StringComparison.Ordinal)).ToList();
            if (lines.Count >= count)
            {
                return lines;
            }
            await Task.Delay(50);
        }
        throw new InvalidOperationException("the request lines did not come: " + string.Join("\n", server.Output));
    }

    /// <summary>
    /// Exactly three decimals and a closing Z are required, so a local time or one ending in +00:00
    /// fails.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$")]
    private static partial Regex TimestampPattern();
}
