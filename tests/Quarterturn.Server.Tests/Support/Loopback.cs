using System.Net;
using System.Net.Sockets;

namespace Quarterturn.Server.Tests.Support;

/// <summary>
/// Callers from chosen loopback addresses: all of 127.0.0.0/8 reaches a server on 127.0.0.1, so an
/// attacker's block (127.0.0.x) and another player's (127.0.N.1) can be told apart on one machine.
/// </summary>
public static class Loopback
{
    /// <summary>The address block the attacks come from.</summary>
    public const string Attacker = "127.0.0.1";

    /// <summary>A client whose connections come from <paramref name="source"/>.</summary>
    public static HttpClient ClientFrom(string baseUrl, string source, int maxConnections = 8) =>
        new(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = maxConnections,
            ConnectCallback = async (context, cancel) =>
                new NetworkStream(await ConnectFromAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, source, cancel), ownsSocket: true),
        })
        { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>A plain TCP connection to the server at <paramref name="baseUrl"/> from <paramref name="source"/>.</summary>
    public static Task<Socket> ConnectAsync(string baseUrl, string source)
    {
        var address = new Uri(baseUrl);
        return ConnectFromAsync(address.Host, address.Port, source, CancellationToken.None);
    }

    /// <summary>True while the server keeps <paramref name="socket"/> open; whatever answer waits unread is read and dropped.</summary>
    public static bool IsOpen(Socket socket)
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

    private static async Task<Socket> ConnectFromAsync(string host, int port, string source, CancellationToken cancel)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
            await socket.ConnectAsync(IPAddress.Parse(host), port, cancel);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
