using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quarterturn.Server.Tests.Support;
using Quarterturn.Server.Web;

namespace Quarterturn.Server.Tests.EndToEnd;

/// <summary>
/// One client, or one block of addresses, trying to starve the server on a loopback port: slow bodies,
/// idle connections, floods. Another player, from another block, is served throughout.
/// </summary>
public sealed class HostileClientsTests
{
    private const string Player = "127.0.7.1";

    [Fact]
    public async Task Hundreds_of_slow_bodies_with_a_valid_ticket_leave_another_player_served_and_are_cut_off()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // No connection cap to hide behind, and few request places: a slow body that held one would show.
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--connections-per-address", "0", "--concurrent-requests", "32"]);
        using var attackerClient = Loopback.ClientFrom(server.BaseUrl, Loopback.Attacker);
        var ticket = await SignInAsync(attackerClient, "attacker");

        const int connections = 300;
        var header = Encoding.ASCII.GetBytes(
            $"POST /client/get-title-data HTTP/1.1\r\nHost: x\r\n{ClientEndpoints.TicketHeader}: {ticket}\r\nContent-Type: application/json\r\nContent-Length: 8000\r\n\r\n{{\"keys\":null,\"pad\":\"");
        var slow = new List<Socket>();
        for (var i = 0; i < connections; i++)
        {
            var socket = await Loopback.ConnectAsync(server.BaseUrl, Loopback.Attacker);
            await socket.SendAsync(header);
            slow.Add(socket);
        }
        // Half trickle at about 300 bytes a second, half at 5: both under the minimum rate.
        using var stopTrickle = new CancellationTokenSource();
        var trickle = Task.Run(async () =>
        {
            var tick = 0;
            while (!stopTrickle.IsCancellationRequested)
            {
                for (var i = 0; i < slow.Count; i++)
                {
                    if ((i % 2 == 0 || tick % 60 == 0) && Loopback.IsOpen(slow[i]))
                    {
                        try
                        {
                            await slow[i].SendAsync(i % 2 == 0 ? "aaa"u8.ToArray() : "a"u8.ToArray());
                        }
                        catch (SocketException)
                        {
                            // Closed by the server: as it should be.
                        }
                    }
                }
                tick++;
                await Task.Delay(10);
            }
        });

        using var player = Loopback.ClientFrom(server.BaseUrl, Player);
        var playerTicket = await SignInAsync(player, "player");
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 30; i++)
        {
            answers.Add(await TitleDataStatusAsync(player, playerTicket));
        }
        for (var i = 0; i < 5; i++)
        {
            using var signIn = await player.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId = "player-" + i, createAccount = true });
            answers.Add(signIn.StatusCode);
        }

        // Every slow body is cut off within the body time-out and a little.
        var clock = Stopwatch.StartNew();
        while (slow.Any(Loopback.IsOpen) && clock.Elapsed < ServerOptions.BodyTimeout + TimeSpan.FromSeconds(10))
        {
            await Task.Delay(200);
        }
        var stillOpen = slow.Count(Loopback.IsOpen);
        await stopTrickle.CancelAsync();
        await trickle;
        slow.ForEach(s => s.Dispose());

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
        Assert.Equal(0, stillOpen);
        Assert.False(server.HasExited);
        Assert.Equal(HttpStatusCode.OK, await TitleDataStatusAsync(attackerClient, ticket));
    }

    [Fact]
    public async Task Idle_connections_from_one_block_stop_at_the_cap_and_another_player_and_the_health_check_are_served()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--connections-per-address", "100"]);

        // Held open from several addresses of one block (not the one the start-up probe came from), some
        // with a request answered and kept alive.
        var idle = new List<Socket>();
        for (var i = 0; i < 400; i++)
        {
            try
            {
                var socket = await Loopback.ConnectAsync(server.BaseUrl, "127.0.5." + (1 + (i % 50)));
                idle.Add(socket);
                if (i % 4 == 0)
                {
                    await socket.SendAsync("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
                }
            }
            catch (SocketException)
            {
                // Turned away while connecting or sending: one over the cap.
            }
        }
        await Task.Delay(1000);
        var open = idle.Count(Loopback.IsOpen);

        using var player = Loopback.ClientFrom(server.BaseUrl, Player);
        var ticket = await SignInAsync(player, "player");
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
        {
            answers.Add(await TitleDataStatusAsync(player, ticket));
        }
        using var health = await player.GetAsync("/health");
        answers.Add(health.StatusCode);
        idle.ForEach(s => s.Dispose());

        Assert.Equal(100, open);
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));

        // Once they are gone the block is served again.
        await Task.Delay(500);
        using var attacker = Loopback.ClientFrom(server.BaseUrl, "127.0.5.1");
        Assert.Equal(HttpStatusCode.OK, (await attacker.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task A_flood_on_every_route_is_limited_per_block_and_its_refusals_do_not_flood_the_log()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync([.. database.Arguments, "--requests-per-minute", "120", "--sign-ins-per-minute", "0"]);
        using var attacker = Loopback.ClientFrom(server.BaseUrl, Loopback.Attacker, maxConnections: 16);
        using var player = Loopback.ClientFrom(server.BaseUrl, Player);
        var attackerTicket = await SignInAsync(attacker, "attacker");
        var playerTicket = await SignInAsync(player, "player");

        var clock = Stopwatch.StartNew();
        byte[] bad = [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'];
        var flood = Enumerable.Range(0, 600).Select(async i =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, (i % 3) switch
            {
                0 => "/client/get-title-data",
                1 => "/client/get-content-download-url",
                _ => "/client/login-with-custom-id",
            })
            { Content = i % 2 == 0 ? JsonContent.Create(new { keys = (string[]?)null }) : new ByteArrayContent(bad) };
            request.Headers.Add(ClientEndpoints.TicketHeader, attackerTicket);
            using var answer = await attacker.SendAsync(request);
            return answer.StatusCode;
        });
        var floodAnswers = await Task.WhenAll(flood);
        var seconds = clock.Elapsed.TotalSeconds;
        var playerAnswers = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
        {
            playerAnswers.Add(await TitleDataStatusAsync(player, playerTicket));
        }
        using var health = await player.GetAsync("/health");
        await Task.Delay(300);

        // Half a minute's worth at once (60), then two a second.
        Assert.InRange(floodAnswers.Count(a => a != HttpStatusCode.TooManyRequests), 1, 60 + (int)(2 * seconds) + 2);
        Assert.All(playerAnswers, a => Assert.Equal(HttpStatusCode.OK, a));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        var refusedLines = server.Output.Count(line => line.Contains(" 429 ", StringComparison.Ordinal));
        Assert.InRange(refusedLines, 1, RequestLog.RefusedLinesPerSecond * ((int)seconds + 2));
        // Every refusal is in the log, one by one or counted in a line.
        var counted = server.Output.Where(line => line.Contains("more refused requests (429) were not logged", StringComparison.Ordinal))
            .Sum(line => long.Parse(line.Trim().Split(' ')[0], System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(floodAnswers.Count(a => a == HttpStatusCode.TooManyRequests), refusedLines + counted);
        Assert.DoesNotContain(server.Output, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    private static async Task<string> SignInAsync(HttpClient client, string customId)
    {
        using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId, createAccount = true });
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("sessionTicket").GetString()!;
    }

    private static async Task<HttpStatusCode> TitleDataStatusAsync(HttpClient client, string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/client/get-title-data") { Content = JsonContent.Create(new { keys = (string[]?)null }) };
        request.Headers.Add(ClientEndpoints.TicketHeader, ticket);
        using var answer = await client.SendAsync(request);
        return answer.StatusCode;
    }
}
