/*
 * Checks which pairs of IP addresses ClientAddress.Of maps to equal values, and so counts as one
 * client.
 */
using System.Net;
using Stackyard.Services.Http;

namespace Stackyard.Services.Tests.Service;

public sealed class ClientAddressTests
{
    /// <summary>
    /// The first pair shares its leading 64 bits and counts as one; the second differs there. ::1
    /// and ::2 share them too, yet stay apart. An IPv4-mapped address equals its plain IPv4 form.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::ffff", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7", true)]
    [InlineData("203.0.113.7", "203.0.113.8", false)]
    [InlineData("::1", "::2", false)]
    public void Addresses_one_client_can_pick_from_count_as_one(string first, string second, bool same)
    {
        Assert.Equal(same, ClientAddress.Of(IPAddress.Parse(first)).Equals(ClientAddress.Of(IPAddress.Parse(second))));
    }
}
