/*
 * Sets 24 tasks signing in without pause, kills the server once 300 answers have come, then opens
 * the same database directly and looks up each answered ticket. The tasks share the bag of answers
 * and the stop signal. The order is what makes the test mean something: kill first, then stop the
 * tasks, and read the store only after the server is gone.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Quarterturn.Server.Tests.Support;
using Quarterturn.Server.Web;

namespace Quarterturn.Server.Tests.EndToEnd;

/// <summary>
/// Sign-ins are written in groups and answered when their group commits: a server killed (SIGKILL) in
/// the middle of a crowd of sign-ins has stored every one it answered.
/// </summary>
public sealed class SignInCrashTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Every_sign_in_answered_before_a_SIGKILL_is_stored(string kind)
    {
        using var database = TestDatabase.Create(kind);
        // The crowd needs 300 answers within 20 seconds from one machine, so the per-minute limits
        // are set here and not left at their defaults.
        var server = await ServerProcess.StartAsync([.. database.Arguments, "--sign-ins-per-minute", "0", "--requests-per-minute", "0"]);
        // Filled by all the tasks at once, hence a concurrent collection.
        var answered = new ConcurrentBag<(string Ticket, string PlayerId)>();
        using var stop = new CancellationTokenSource();
        using (server)
        {
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var crowd = Enumerable.Range(0, 24).Select(c => Task.Run(async () =>
            {
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        // n % 5 gives each task five ids, 120 in all, used over and over: n = 7 in
                        // task 3 is crash-3-2. The groups therefore mix new accounts with
                        // returning ones.
                        using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id",
                            new { customId = string.Create(CultureInfo.InvariantCulture, $"crash-{c}-{n % 5}"), createAccount = true });
                        if (answer.IsSuccessStatusCode)
                        {
                            // An answer is recorded only once its body has been read and parsed.
                            // One cut off halfway throws before the Add and is not held against
                            // the server.
                            var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
                            answered.Add((body.GetProperty("sessionTicket").GetString()!, body.GetProperty("playerId").GetString()!));
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
                    {
                        // Cut off by the kill: not answered, so nothing is promised about it.
                    }
                }
            })).ToArray();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (answered.Count < 300 && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                await Task.Delay(10);
            }
            // Killed while the crowd is still signing in: some groups are being written at that moment.
            server.Kill();
            // The tasks swallow failed requests and would loop forever against a dead server, so
            // the signal must come before the wait. It does not cut a running request short; that
            // ends by itself or at the client's ten-second timeout.
            await stop.CancelAsync();
            await Task.WhenAll(crowd);
        }

        // A slow run that ended on the 20 seconds fails here, since a handful of answers would
        // prove little.
        Assert.True(answered.Count >= 300, $"only {answered.Count} sign-ins answered");
        using var store = database.OpenStore();
        var missing = new List<string>();
        foreach (var (ticket, playerId) in answered)
        {
            // Sessions are looked up by the hash of the ticket. Comparing the player id catches a
            // session that is missing as well as one tied to another player.
            var session = await store.FindSessionAsync(SessionTickets.Hash(ticket), DateTimeOffset.UtcNow, CancellationToken.None);
            if (session.PlayerId != playerId)
            {
                missing.Add(ticket);
            }
        }
        Assert.True(missing.Count == 0, $"{missing.Count} of {answered.Count} answered sign-ins not stored");
    }
}
