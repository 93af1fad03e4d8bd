/*
 * Pins the text AddressPrefix.Of gives for a caller's address: the /24 for IPv4, the /56 for IPv6
 * and one fixed word for null.
 */
using System.Net;
using Quarterturn.Server.Web;

namespace Quarterturn.Server.Tests.Web;

/// <summary>The block a caller's limits count on.</summary>
public sealed class AddressPrefixTests
{
    /// <summary>
    /// A /56 keeps the top byte of the fourth group, so 56ff becomes 5600 while 5700 is another
    /// block; an IPv4-mapped address counts as its IPv4 one.
    /// </summary>
    [Theory]
    [InlineData("192.0.2.77", "192.0.2.0/24")]
    [InlineData("192.0.2.0", "192.0.2.0/24")]
    [InlineData("192.0.3.1", "192.0.3.0/24")]
    [InlineData("::ffff:192.0.2.77", "192.0.2.0/24")]
    [InlineData("2001:db8:1234:56ff:1:2:3:4", "2001:db8:1234:5600::/56")]
    [InlineData("2001:db8:1234:5600::1", "2001:db8:1234:5600::/56")]
    [InlineData("2001:db8:1234:5700::1", "2001:db8:1234:5700::/56")]
    [InlineData("::1", "::/56")]
    public void An_address_counts_on_its_24_or_its_56(string address, string block) =>
        Assert.Equal(block, AddressPrefix.Of(IPAddress.Parse(address)));

    [Fact]
    public void A_caller_without_an_address_counts_on_one_shared_block() =>
        Assert.Equal("unknown", AddressPrefix.Of(null));
}
