/*
 * Runs an accept loop on a background task from construction to disposal. `ServeAsync` hands each
 * accepted call to its own `AnswerAsync` task, which records the path and ticket, then applies the
 * general delay, a redirect if one is set, and at last the answer for the path. Tests steer it
 * through properties that are read while a call is being answered, so they have to be set before
 * the client calls. The recording queues are concurrent because several answers may run at once.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Quarterturn.Game.Tests.Remote;

/// <summary>
/// A backend on 127.0.0.1 and a free port, for the session tests: it answers the sign-in, title-data and
/// download-link calls with what the test set, and serves the meta file at /files/meta.
/// </summary>
public sealed class FakeBackend : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Cancelled once, in `Dispose`; it ends the accept loop's condition and cuts short the delays
    /// and the file write that take its token.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public FakeBackend()
    {
        var port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        // `HttpListener` accepts only prefixes that end in a slash, so `BaseUrl` carries one and
        // paths are appended to it without a leading slash.
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        // Must follow `Start`: `GetContextAsync` throws `InvalidOperationException` on a listener
        // that is not started, and `ServeAsync` would take that as its end.
        loop = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    public int LoginStatus { get; set; } = 200;

    public string LoginError { get; set; } = "";

    public int TitleDataStatus { get; set; } = 200;

    public Dictionary<string, string> TitleData { get; } = new();

    public int LinkStatus { get; set; } = 200;

    /// <summary>The link handed out; the served file by default.</summary>
    public string? Link { get; set; }

    public byte[] File { get; set; } = [];

    /// <summary>
    /// Applies to /files/meta alone and comes on top of `AnswerDelayMilliseconds`.
    /// </summary>
    public int FileDelayMilliseconds { get; set; }

    /// <summary>Time every call waits before it answers.</summary>
    public int AnswerDelayMilliseconds { get; set; }

    /// <summary>Redirects by path: the status and the Location header to answer with instead.</summary>
    public Dictionary<string, (int Status, string Location)> Redirects { get; } = new();

    /// <summary>Paths asked for, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Session tickets sent with the calls after the sign-in.</summary>
    public ConcurrentQueue<string> Tickets { get; } = new();

    /// <summary>
    /// Matches the whole path without its query, since `AnswerAsync` queues `AbsolutePath`. Calls
    /// that were redirected or answered with 404 count too.
    /// </summary>
    public int Count(string path) => Requests.Count(r => r == path);

    public void Dispose()
    {
        stop.Cancel();
        // Cancelling does not wake a pending `GetContextAsync`, which takes no token. Stopping the
        // listener makes it throw, and `ServeAsync` returns on that.
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(2000);
        }
        catch (AggregateException)
        {
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the chosen number can be read only after `Start`.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a delayed answer does not hold back the next call.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        // Recorded before any delay, so a call the client gave up on is still counted.
        Requests.Enqueue(path);
        var ticket = context.Request.Headers["X-Session-Ticket"];
        if (ticket is not null)
        {
            Tickets.Enqueue(ticket);
        }
        try
        {
            if (AnswerDelayMilliseconds > 0)
            {
                await Task.Delay(AnswerDelayMilliseconds, stop.Token);
            }
            // Looked up before the switch, so a redirect can take the place of any path, the
            // sign-in included.
            if (Redirects.TryGetValue(path, out var redirect))
            {
                context.Response.StatusCode = redirect.Status;
                context.Response.Headers["Location"] = redirect.Location;
                context.Response.Close();
                return;
            }
            switch (path)
            {
                case "/client/login-with-custom-id":
                    // The two anonymous types have no type in common; the conditional compiles
                    // because the `object` parameter gives it a target type.
                    await Json(context, LoginStatus, LoginStatus == 200
                        ? new { playerId = "player-1", sessionTicket = "ticket-1", accountInfo = new { displayName = "Runner", created = "2024-01-01" } }
                        : new { error = LoginError });
                    break;
                case "/client/get-title-data":
                    await Json(context, TitleDataStatus, TitleDataStatus == 200 ? new { data = TitleData } : new { error = "no title data" });
                    break;
                case "/client/get-content-download-url":
                    await Json(context, LinkStatus, LinkStatus == 200 ? new { url = Link ?? BaseUrl + "files/meta" } : new { error = "no such file" });
                    break;
                case "/files/meta":
                    if (FileDelayMilliseconds > 0)
                    {
                        await Task.Delay(FileDelayMilliseconds, stop.Token);
                    }
                    context.Response.ContentType = "text/plain";
                    // Chunked sending leaves out Content-Length, so the client learns the file's
                    // size only by reading it. `Json` does state its length.
                    context.Response.SendChunked = true;
                    await context.Response.OutputStream.WriteAsync(File, stop.Token);
                    context.Response.Close();
                    break;
                default:
                    context.Response.StatusCode = 404;
                    context.Response.Close();
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away (a bounded download gave up); nothing to answer.
        }
    }

    private static async Task Json(HttpListenerContext context, int status, object body)
    {
        var bytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(body));
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }
}
