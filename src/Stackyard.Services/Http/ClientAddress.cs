using System.Net;
using System.Net.Sockets;

namespace Stackyard.Services.Http;

/// <summary>
/// The address a per-address limit counts a client by. An IPv6 host is given a whole /64 to pick addresses from, so
/// IPv6 clients are counted by their /64; an IPv4 address mapped into IPv6 counts as itself.
/// </summary>
internal static class ClientAddress
{
    public static IPAddress Of(IPAddress? address)
    {
        if (address is null)
        {
            return IPAddress.None;
        }
        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(address))
        {
            return address;
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }
}
