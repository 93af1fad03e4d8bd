/*
 * Hosts the server inside the test process, with its database settings, clock and logging replaced
 * by the test's own. The base class builds the host when a client is first created, and
 * ConfigureWebHost runs at that point. Clock and LogLines belong to the factory and are shared
 * with the running server, so a test can move time or read the log between requests.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quarterturn.Server.Tests.Support;

/// <summary>The real server in-process on <paramref name="database"/>, with a hand-moved clock and its log kept for the test.</summary>
public sealed class ServerFactory(TestDatabase database, int signInsPerMinute = 60) : WebApplicationFactory<Program>
{
    /// <summary>
    /// The server gets this same instance, so setting Now takes effect on its next reading of the
    /// time.
    /// </summary>
    public ManualClock Clock { get; } = new();

    /// <summary>Every line the server logged.</summary>
    public ConcurrentQueue<string> LogLines { get; } = new();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in database.Settings)
        {
            builder.UseSetting(key, value);
        }
        builder.UseSetting("sign-ins-per-minute", signInsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Test services are registered after the program's own, and the last registration of a
        // service wins when one is resolved; that is how the manual clock replaces any earlier
        // TimeProvider.
        builder.ConfigureTestServices(services =>
        {
            services.AddSingleton<TimeProvider>(Clock);
            services.AddLogging(logging => logging.AddProvider(new KeepingLoggerProvider(LogLines)));
        });
    }

    /// <summary>Signs <paramref name="customId"/> in (creating it) and returns the ticket.</summary>
    public async Task<string> SignInAsync(HttpClient client, string customId)
    {
        // Goes through the real endpoint, so the call counts against the sign-ins-per-minute
        // limit. A refused sign-in throws at the status check below.
        using var response = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId, createAccount = true });
        response.EnsureSuccessStatusCode();
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return answer.RootElement.GetProperty("sessionTicket").GetString()!;
    }

    private sealed class KeepingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new KeepingLogger(lines);

        /// <summary>
        /// Nothing to release: the queue is the factory's and stays readable after logging has shut
        /// down.
        /// </summary>
        public void Dispose()
        {
        }
    }

    private sealed class KeepingLogger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Accepts all levels, so a check that something is absent from the log covers debug and
        /// trace lines that reach this logger too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Exception text is appended because the formatter commonly leaves it out. Requests may
        /// log from several threads at once, hence the concurrent queue.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
