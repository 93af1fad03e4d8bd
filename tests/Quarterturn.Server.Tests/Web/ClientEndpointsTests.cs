/*
 * Drives the HTTP endpoints of an in-process server and checks status, body, headers and log. Each
 * test makes its own TestDatabase, then a ServerFactory on it, then a client; they are disposed in
 * reverse, so the database outlives the server. Calls with a JSON body mostly go through
 * PostAsync. The SignInAsync here returns the whole answer, while factory.SignInAsync gives the
 * ticket that later calls send. The factory's Clock and LogLines let a test move time and read
 * what was logged, and publish and rollback run as commands on the same database while the server
 * is up.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quarterturn.Server.Tests.Support;
using Quarterturn.Server.Web;

namespace Quarterturn.Server.Tests.Web;

/// <summary>The client's calls against the real server in-process, on SQLite and (when there is one) PostgreSQL.</summary>
public sealed class ClientEndpointsTests
{
    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Posts a JSON body and returns the status with the parsed answer. It does not check the
    /// status, so refusals come back like successes and the caller must assert on them.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> PostAsync(HttpClient client, string path, string body, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = Json(body) };
        // A null ticket leaves the header out altogether, which is what the Missing case relies
        // on.
        if (ticket is not null)
        {
            request.Headers.Add(ClientEndpoints.TicketHeader, ticket);
        }
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty answer would make Parse throw, so it becomes a default element, and reading a
        // property from that fails the test. Clone copies the element so that it no longer depends
        // on its document.
        return (response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>
    /// The member names of the anonymous object go out unchanged as the JSON names, so renaming a
    /// parameter here changes the request.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonElement Body)> SignInAsync(HttpClient client, string customId, bool create = true) =>
        PostAsync(client, "/client/login-with-custom-id", JsonSerializer.Serialize(new { titleId = "", customId, createAccount = create }));

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_sign_in_creates_the_player_once_and_hands_out_a_new_ticket_each_time(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using var factory = new ServerFactory(database);
        using var client = factory.CreateClient();

        // The order matters: the first call must come before device-a exists, so that
        // createAccount false meets a missing player. The fourth call repeats it once the player
        // is there and must find the same id.
        var (missingStatus, missing) = await SignInAsync(client, "device-a", create: false);
        var (_, first) = await SignInAsync(client, "device-a");
        var (_, again) = await SignInAsync(client, "device-a");
        var (_, withoutCreate) = await SignInAsync(client, "device-a", create: false);
        var (_, other) = await SignInAsync(client, "device-b");

        Assert.Equal(HttpStatusCode.NotFound, missingStatus);
        Assert.Equal("no player with this id", missing.GetProperty("error").GetString());
        var id = first.GetProperty("playerId").GetString();
        Assert.Equal(id, again.GetProperty("playerId").GetString());
        Assert.Equal(id, withoutCreate.GetProperty("playerId").GetString());
        Assert.NotEqual(id, other.GetProperty("playerId").GetString());
        Assert.True(first.GetProperty("newlyCreated").GetBoolean());
        Assert.False(again.GetProperty("newlyCreated").GetBoolean());
        // The refused first call has no ticket, so four sign-ins must give four different ones,
        // three of them for the same player.
        var tickets = new[] { first, again, withoutCreate, other }.Select(a => a.GetProperty("sessionTicket").GetString()!).ToList();
        Assert.Equal(4, tickets.Distinct().Count());
        // 256 random bits, base64url.
        Assert.All(tickets, t => Assert.Equal(43, t.Length));
        // A fixed time can be expected only while accounts are stamped from the factory's clock
        // and not from the machine's.
        Assert.Equal("2026-06-01T12:00:00Z", first.GetProperty("accountInfo").GetProperty("created").GetString());
    }

    [Theory]
    [InlineData("""{"titleId":"another-game","customId":"a","createAccount":true}""", 403, "unknown title")]
    [InlineData("""{"titleId":"","customId":"","createAccount":true}""", 400, "customId must be")]
    [InlineData("""{"titleId":"","createAccount":true}""", 400, "customId must be")]
    [InlineData("""{"titleId":"","customId":"a\u0001b","createAccount":true}""", 400, "customId must be")]
    [InlineData("""{"titleId":"","customId":42,"createAccount":true}""", 400, "customId must be")]
    [InlineData("""[1,2]""", 400, "must be a JSON object")]
    [InlineData("""{"titleId":""", 400, "not JSON")]
    [InlineData("", 400, "not JSON")]
    public async Task A_malformed_sign_in_is_refused_with_its_reason(string body, int status, string reason)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database);
        using var client = factory.CreateClient();

        var (answer, error) = await PostAsync(client, "/client/login-with-custom-id", body);

        Assert.Equal(status, (int)answer);
        // Matches a part of the message, so its wording may grow around the quoted words.
        Assert.Contains(reason, error.GetProperty("error").GetString(), StringComparison.Ordinal);
    }

    // Bytes as sent: invalid UTF-8, and escapes of half a character pair, anywhere in the object.
    [Theory]
    [InlineData("/client/login-with-custom-id", "{\"titleId\":\"\",\"customId\":\"a\xFF\xFEb\",\"createAccount\":true}")]
    [InlineData("/client/login-with-custom-id", "{\"titleId\":\"\",\"customId\":\"\xC0\xAF\",\"createAccount\":true}")]
    [InlineData("/client/login-with-custom-id", "{\"titleId\":\"\",\"customId\":\"a\\ud800\",\"createAccount\":true}")]
    [InlineData("/client/login-with-custom-id", "{\"titleId\":\"\",\"customId\":\"\\udc00a\",\"createAccount\":true}")]
    [InlineData("/client/login-with-custom-id", "{\"\\ud800\":1,\"titleId\":\"\",\"customId\":\"a\",\"createAccount\":true}")]
    [InlineData("/client/get-title-data", "{\"keys\":[\"MetaDataPath\",\"\\udfff\\ud800\"]}")]
    [InlineData("/client/get-content-download-url", "{\"key\":\"metaData/1\",\"httpMethod\":\"\\ud83d\",\"throughCdn\":true}")]
    [InlineData("/client/get-content-download-url", "{\"key\":\"metaData/\xED\xA0\x80\"}")]
    public async Task A_body_that_is_not_well_formed_text_is_a_400_with_one_log_line(string path, string latin1Body)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database);
        using var client = factory.CreateClient();
        var ticket = await factory.SignInAsync(client, "device-a");
        // Taken after the sign-in, whose own log line must not count among those examined below.
        var before = factory.LogLines.Count;

        // Latin1 writes each character up to U+00FF as the one byte of that value, so \xC0\xAF
        // goes out as the bytes C0 AF. Encoding as UTF-8 would give C3 80 C2 AF, which is
        // well-formed, and the case would no longer test bad bytes.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(Encoding.Latin1.GetBytes(latin1Body)) };
        // The ticket goes along on every path, so that the two data calls are refused for their
        // body and not with a 401.
        request.Headers.Add(ClientEndpoints.TicketHeader, ticket);
        using var response = await client.SendAsync(request);
        var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("not JSON text", answer.GetProperty("error").GetString(), StringComparison.Ordinal);
        var lines = factory.LogLines.Skip(before).ToList();
        // Comparing with a one-element list also proves that a single entry was logged. The first
        // three words are method, path and status; the rest of the line is left open.
        Assert.Equal([$"POST {path} 400"], lines.Select(line => string.Join(' ', line.Split(' ').Take(3))));
        // The list counts entries, so an entry that itself spans several lines has to be ruled out
        // separately.
        Assert.DoesNotContain(lines, line => line.Contains('\n', StringComparison.Ordinal));
        // A whole pair, written as escapes, is a character like any other.
        var (status, _) = await SignInAsync(client, "smile-\ud83d\ude00");
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Fact]
    public async Task A_line_break_or_escape_in_the_path_cannot_forge_a_log_line()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database);
        using var client = factory.CreateClient();

        // Once decoded, the path holds CR LF, a line feed, an escape character and U+202E, which
        // reverses the direction of text on screen. Logged raw, the part after the first break
        // would look like an entry of its own.
        using var response = await client.GetAsync("/client/x%0D%0Ainfo:%20Quarterturn.Server.Web.RequestLog%0Aforged%1B%5B2J%E2%80%AEok");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        var line = Assert.Single(factory.LogLines, l => l.StartsWith("GET /client/x", StringComparison.Ordinal));
        // A verbatim string: the backslashes are real characters, since the log must show each
        // special character spelled out.
        Assert.Contains(@"/client/x\r\ninfo: Quarterturn.Server.Web.RequestLog\nforged\x1b[2J\u{202e}ok 404", line, StringComparison.Ordinal);
        // U+202E is a format character, which char.IsControl does not report, so it is tested by
        // name.
        Assert.DoesNotContain(factory.LogLines, l => l.Any(c => char.IsControl(c) || c == '\u202E'));
    }

    [Fact]
    public async Task A_custom_id_longer_than_the_limit_is_refused()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database);
        using var client = factory.CreateClient();

        // Tries both sides of the boundary: the maximum itself is accepted and one more is
        // refused. For x, characters and UTF-8 bytes come to the same number.
        var (longest, _) = await SignInAsync(client, new string('x', ClientEndpoints.MaxCustomIdLength));
        var (tooLong, _) = await SignInAsync(client, new string('x', ClientEndpoints.MaxCustomIdLength + 1));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.BadRequest), (longest, tooLong));
    }

    /// <summary>
    /// What is done to the ticket, or to the clock, before the calls. The test maps a kind once to
    /// the header value and once to a time shift; Valid takes the default in both. It is public
    /// because a public test method has it as a parameter.
    /// </summary>
    public enum TicketKind
    {
        Valid,
        Missing,
        Forged,
        OverLong,
        Expired,
        JustBeforeExpiry,
    }

    /// <summary>
    /// A forged and an over-long ticket get the same message, while an expired one is told to sign
    /// in again, so a client can tell that case apart.
    /// </summary>
    [Theory]
    [InlineData(TicketKind.Valid, 200, null)]
    [InlineData(TicketKind.JustBeforeExpiry, 200, null)]
    [InlineData(TicketKind.Missing, 401, "sign in first")]
    [InlineData(TicketKind.Forged, 401, "the session ticket is not valid")]
    [InlineData(TicketKind.OverLong, 401, "the session ticket is not valid")]
    [InlineData(TicketKind.Expired, 401, "the session ticket has expired; sign in again")]
    public async Task Calls_after_the_sign_in_need_a_live_ticket(TicketKind kind, int status, string? error)
    {
        // Select is lazy, so a database is created when the loop reaches it and disposed before
        // the next one is made.
        foreach (var database in TestDatabase.KindNames.Select(TestDatabase.Create))
        {
            using (database)
            using (var factory = new ServerFactory(database))
            using (var client = factory.CreateClient())
            {
                var ticket = await factory.SignInAsync(client, "device-a");
                // Forged comes from the server's own generator, so it has the right form but
                // belongs to no session. The two expiry kinds send the real ticket and differ in
                // the clock alone.
                string? sent = kind switch
                {
                    TicketKind.Missing => null,
                    TicketKind.Forged => SessionTickets.Create(),
                    TicketKind.OverLong => ticket + new string('A', 100),
                    _ => ticket,
                };
                // Time moves after the sign-in, so the shift is the ticket's age. At exactly 24
                // hours it has expired; at 23:59:59 it is still taken.
                factory.Clock.Now += kind switch
                {
                    TicketKind.Expired => TimeSpan.FromHours(24),
                    TicketKind.JustBeforeExpiry => TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1),
                    _ => TimeSpan.Zero,
                };

                var titleData = await PostAsync(client, "/client/get-title-data", """{"keys":null}""", sent);
                var link = await PostAsync(client, "/client/get-content-download-url", """{"key":"metaData/1","httpMethod":"HEAD","throughCdn":true}""", sent);

                Assert.Equal(status, (int)titleData.Status);
                if (error is not null)
                {
                    Assert.Equal(error, titleData.Body.GetProperty("error").GetString());
                    // The link call must refuse with the same status and text as the title data
                    // call, so both endpoints apply one ticket rule.
                    Assert.Equal((status, error), ((int)link.Status, link.Body.GetProperty("error").GetString()));
                }
                else
                {
                    // Nothing is published yet: the ticket is taken and the file is not there.
                    Assert.Equal(HttpStatusCode.NotFound, link.Status);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Title_data_link_and_file_follow_publish_and_rollback(string kind)
    {
        using var database = TestDatabase.Create(kind);
        using var factory = new ServerFactory(database);
        using var client = factory.CreateClient();
        var ticket = await factory.SignInAsync(client, "device-a");
        // Pastes keys into the body as it stands, so it must be JSON itself: null asks for all the
        // data, an array for the named entries. With two dollar signs, {{keys}} is the hole and
        // single braces are plain text.
        async Task<Dictionary<string, string>> TitleData(string keys = "null") =>
            (await PostAsync(client, "/client/get-title-data", $$"""{"keys":{{keys}}}""", ticket)).Body.GetProperty("data")
                .EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);

        // Before the first publish the path and version entries are absent, not empty.
        Assert.Equal(new Dictionary<string, string> { ["downloadMetaBeforeGameStart"] = "true" }, await TitleData());

        // The two texts must differ, or the ETag checks below would prove nothing.
        var first = MetaFiles.WithLevelZero(2, 2, 0, 6);
        var second = MetaFiles.WithLevelZero(2, 0, 3, 2);
        await Commands.PublishAsync(database, first);
        await Commands.PublishAsync(database, second);

        var data = await TitleData();
        // The server was running before the publishes, so this also shows that it picks up a new
        // version without a restart.
        Assert.Equal(("metaData/2", "2"), (data["MetaDataPath"], data["MetaDataVersion"]));
        // A key that does not exist is left out of the answer and causes no error.
        Assert.Equal(new Dictionary<string, string> { ["MetaDataVersion"] = "2" }, await TitleData("""["MetaDataVersion","nothing"]"""));

        // Asks for version 1 while 2 is current: an older version stays available for download.
        var (status, link) = await PostAsync(client, "/client/get-content-download-url", """{"key":"metaData/1","httpMethod":"HEAD","throughCdn":true}""", ticket);
        Assert.Equal(HttpStatusCode.OK, status);
        var url = new Uri(link.GetProperty("url").GetString()!);
        Assert.Equal("/content/metaData/1", url.AbsolutePath);

        // Uses the path alone and lets the client supply the host. No ticket is sent, so the file
        // is served without one.
        using var file = await client.GetAsync(url.AbsolutePath);
        Assert.Equal(first, await file.Content.ReadAsStringAsync());
        var etag = file.Headers.ETag!;

        using var unchanged = new HttpRequestMessage(HttpMethod.Get, url.AbsolutePath);
        // Sends back the ETag just received, so an unchanged file costs a 304 with no body.
        unchanged.Headers.IfNoneMatch.Add(etag);
        using var notModified = await client.SendAsync(unchanged);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        Assert.Empty(await notModified.Content.ReadAsByteArrayAsync());

        using var newer = new HttpRequestMessage(HttpMethod.Get, "/content/metaData/2");
        // Version 1's ETag sent for version 2 must not match; a match would leave the client with
        // old content.
        newer.Headers.IfNoneMatch.Add(etag);
        using var sent = await client.SendAsync(newer);
        Assert.Equal(second, await sent.Content.ReadAsStringAsync());
        Assert.NotEqual(etag, sent.Headers.ETag);

        using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, url.AbsolutePath));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD must announce the length that GET would send. Counting ASCII bytes gives one per
        // character, which equals the file's size only while its text is plain ASCII.
        Assert.Equal(Encoding.ASCII.GetByteCount(first), head.Content.Headers.ContentLength);

        var (rolledBack, _) = await Commands.RunAsync(database, "rollback", "1");
        // The command's exit code; zero means that the rollback succeeded.
        Assert.Equal(0, rolledBack);
        // Read again with the same ticket on the same server: the rollback shows without a restart
        // or a new sign-in.
        data = await TitleData();
        Assert.Equal(("metaData/1", "1"), (data["MetaDataPath"], data["MetaDataVersion"]));
    }

    /// <summary>
    /// A known path with the wrong method is also a 404, not a 405. The client's Uri folds the dot
    /// segments before sending, so /content/metaData/1/../../quarterturn-server.db reaches the
    /// server as /content/quarterturn-server.db.
    /// </summary>
    [Theory]
    [InlineData("GET", "/")]
    [InlineData("GET", "/client/get-title-data")]
    [InlineData("PUT", "/client/login-with-custom-id")]
    [InlineData("POST", "/client/publish")]
    [InlineData("POST", "/content/metaData/1")]
    [InlineData("GET", "/content/metaData/0")]
    [InlineData("GET", "/content/metaData/abc")]
    [InlineData("GET", "/content/metaData/99")]
    [InlineData("GET", "/content/metaData/1/../../quarterturn-server.db")]
    [InlineData("GET", "/quarterturn-server.db")]
    public async Task Everything_else_answers_404(string method, string path)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database);
        using var client = factory.CreateClient();
        // With version 1 published, the POST to it fails because of its method, and 0, abc and 99
        // fail because no such version exists.
        await Commands.PublishAsync(database, MetaFiles.Shipped());

        using var response = await client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = Json("{}") });

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Oversized_bodies_and_a_sign_in_flood_are_refused_and_the_server_goes_on()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var factory = new ServerFactory(database, signInsPerMinute: 10);
        using var client = factory.CreateClient();
        // Counts as the first of the ten sign-ins, and its ticket is used after the flood.
        var ticket = await factory.SignInAsync(client, "device-a");

        // The padding alone is as long as the limit, so the other fields push the body over it.
        var huge = JsonSerializer.Serialize(new { titleId = "", customId = "b", createAccount = true, padding = new string(' ', ServerOptions.MaxBodyBytes) });
        var (oversized, reason) = await PostAsync(client, "/client/login-with-custom-id", huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, oversized);
        Assert.Contains("larger than", reason.GetProperty("error").GetString(), StringComparison.Ordinal);

        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
        {
            // Each attempt has a new customId, so the limit cannot be one per player.
            answers.Add((await SignInAsync(client, "flood-" + i)).Status);
        }
        // Ten a minute, the first sign-in and the oversized one included.
        Assert.Equal(8, answers.Count(a => a == HttpStatusCode.OK));
        Assert.Equal(12, answers.Count(a => a == HttpStatusCode.TooManyRequests));

        using var refused = await client.PostAsync("/client/login-with-custom-id", Json("""{"titleId":"","customId":"x","createAccount":true}"""));
        Assert.Equal("10", refused.Headers.RetryAfter?.ToString());
        // The limit holds back sign-ins alone: a player with a ticket and the health check are
        // still answered.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(client, "/client/get-title-data", "{}", ticket)).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
        using var store = database.OpenStore();
        // Counted in the store itself: device-a and the 8 accepted attempts, so neither the
        // oversized body nor a refused sign-in left a player behind.
        Assert.Equal(1 + 8, await store.CountPlayersAsync(CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_ticket_reaches_neither_the_log_nor_the_database(string kind)
    {
        using var database = TestDatabase.Create(kind);
        string ticket;
        // The server is disposed at the end of this block, before the stored data is examined, so
        // the ticket is declared outside it.
        using (var factory = new ServerFactory(database))
        using (var client = factory.CreateClient())
        {
            ticket = await factory.SignInAsync(client, "device-a");
            await PostAsync(client, "/client/get-title-data", "{}", ticket);
            // A near miss that contains the real ticket, so a log line quoting the refused one
            // would also be caught below.
            await PostAsync(client, "/client/get-title-data", "{}", ticket + "x");

            // Shows that these calls do reach the captured log; without it, the absence checked
            // next would prove little.
            Assert.Contains(factory.LogLines, line => line.Contains("POST /client/get-title-data 401", StringComparison.Ordinal));
            Assert.DoesNotContain(factory.LogLines, line => line.Contains(ticket, StringComparison.Ordinal) || line.Contains("device-a", StringComparison.Ordinal));
        }

        var hashes = await SessionHashesAsync(database);
        // One sign-in leaves one row, and it holds the hash in place of the ticket.
        Assert.Equal([SessionTickets.Hash(ticket)], hashes);
        if (kind == TestDatabase.Sqlite)
        {
            // The pattern also takes in files SQLite may keep beside the database, such as a
            // write-ahead log, where a value can sit before it reaches the main file.
            foreach (var file in Directory.GetFiles(database.Directory, "*.db*"))
            {
                // Decoding as ASCII replaces other bytes and leaves ASCII text as it is, so a
                // base64url ticket stored as plain text would be found.
                Assert.DoesNotContain(ticket, Encoding.ASCII.GetString(File.ReadAllBytes(file)), StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Reads the column with plain SQL and not through the store, so the test sees what is really
    /// kept. The query has no ORDER BY, so a caller with several sessions must not rely on their
    /// order.
    /// </summary>
    private static async Task<List<string>> SessionHashesAsync(TestDatabase database)
    {
        await using (var connection = Storage.ContentStoreTests.Open(database))
        {
            // Open hands back a connection that still has to be opened.
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT ticket_hash FROM sessions";
            await using var reader = await command.ExecuteReaderAsync();
            var hashes = new List<string>();
            while (await reader.ReadAsync())
            {
                hashes.Add(reader.GetString(0));
            }
            return hashes;
        }
    }
}
