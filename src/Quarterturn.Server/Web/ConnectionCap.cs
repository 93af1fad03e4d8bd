using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quarterturn.Server.Web;

/// <summary>
/// Counts the open connections of each address block and closes a new one at once when its block already
/// holds <see cref="ServerOptions.ConnectionsPerAddress"/>: thousands of idle or slow connections from one
/// place take that place's share, never every connection the server has. The load balancers named as
/// trusted proxies are not counted.
/// </summary>
public sealed class ConnectionCap(ServerOptions options)
{
    private readonly ConcurrentDictionary<string, int> open = new(StringComparer.Ordinal);

    /// <summary>The Kestrel connection middleware.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (options.ConnectionsPerAddress == 0 || (address is not null && options.TrustedProxies.Contains(address)))
        {
            await next(connection).ConfigureAwait(false);
            return;
        }
        var block = AddressPrefix.Of(address);
        if (open.AddOrUpdate(block, 1, (_, count) => count + 1) > options.ConnectionsPerAddress)
        {
            Leave(block);
            connection.Abort(new ConnectionAbortedException("too many connections from one address block"));
            return;
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Leave(block);
        }
    };

    /// <summary>How many connections <paramref name="block"/> holds now.</summary>
    public int OpenIn(string block) => open.TryGetValue(block, out var count) ? count : 0;

    private void Leave(string block)
    {
        if (open.AddOrUpdate(block, 0, (_, count) => count - 1) == 0)
        {
            // Forgotten only while still at zero, so a block that just came back keeps its count.
            open.TryRemove(new KeyValuePair<string, int>(block, 0));
        }
    }
}
