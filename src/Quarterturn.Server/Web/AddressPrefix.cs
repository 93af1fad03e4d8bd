using System.Net;

namespace Quarterturn.Server.Web;

/// <summary>
/// The block of addresses a caller's limits are counted on: its /24 for IPv4, its /56 for IPv6 (what one
/// household or one rented machine usually holds), so that taking many addresses of one block buys an
/// attacker nothing.
/// </summary>
public static class AddressPrefix
{
    /// <summary>The block of <paramref name="address"/> as text ("192.0.2.0/24", "2001:db8:0:100::/56"); "unknown" without one.</summary>
    public static string Of(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        var bytes = address.GetAddressBytes();
        if (bytes.Length == 4)
        {
            bytes[3] = 0;
            return new IPAddress(bytes) + "/24";
        }
        Array.Clear(bytes, 7, bytes.Length - 7);
        return new IPAddress(bytes) + "/56";
    }
}
