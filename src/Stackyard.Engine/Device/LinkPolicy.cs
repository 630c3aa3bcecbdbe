using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Stackyard.Engine;

/// <summary>
/// Which web addresses the game hands to the browser: absolute http or https ones with a host, no user name or
/// password (a classic disguise: "https://bank.example@evil.example/"), at most <see cref="MaxLength"/> characters, a
/// host written in ASCII (an international name in its "xn--" form), so no look-alike letters hide the real host, and
/// a host on the internet: a link from afar must not reach this machine or its local network (a router's page, a
/// local service), so loopback, private, link-local and unspecified addresses and "localhost" names are refused.
/// A refusal never repeats a user name or password.
/// </summary>
internal static partial class LinkPolicy
{
    public const int MaxLength = 2048;

    private const int ShownLength = 120;

    /// <summary>The address to open, or null with the warning that says why it is refused.</summary>
    public static Uri? Check(string? url, out string? refusal)
    {
        refusal = null;
        if (url is { Length: > MaxLength })
        {
            refusal = $"OpenUrl refused \"{ForLog(url)}...\": the address is {url.Length} characters long, more than {MaxLength}.";
            return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) ||
            (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) || address.Host.Length == 0)
        {
            refusal = $"OpenUrl refused \"{ForLog(url)}\": only http and https addresses are opened.";
            return null;
        }
        if (address.UserInfo.Length > 0)
        {
            refusal = $"OpenUrl refused \"{ForLog(url)}\": addresses with a user name or password are not opened.";
            return null;
        }
        if (!address.Host.All(char.IsAscii) || !AuthorityOf(url!).All(char.IsAscii))
        {
            refusal = $"OpenUrl refused \"{ForLog(url)}\": the host has letters outside ASCII; write it in its ASCII (xn--) form.";
            return null;
        }
        if (IsLocal(address))
        {
            refusal = $"OpenUrl refused \"{ForLog(url)}\": the host is this machine or its local network, not a page on the internet.";
            return null;
        }
        return address;
    }

    /// <summary>The address as a log may show it: one line, cut short, with any user name and password taken out.</summary>
    public static string? ForLog(string? url) => Shown(url is null ? null : UserInfo().Replace(url, "//"));

    private static bool IsLocal(Uri address)
    {
        var host = address.IdnHost.TrimEnd('.');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
            host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (!IPAddress.TryParse(address.HostNameType == UriHostNameType.IPv6 ? address.Host.Trim('[', ']') : host, out var ip))
        {
            return false;
        }
        if (ip.IsIPv4MappedToIPv6)
        {
            ip = ip.MapToIPv4();
        }
        if (IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any))
        {
            return true;
        }
        if (ip.AddressFamily == AddressFamily.InterNetworkV6)
        {
            // fc00::/7 (unique local), fe80::/10 (link-local), fec0::/10 (site-local, retired).
            return ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6UniqueLocal;
        }
        var bytes = ip.GetAddressBytes();
        return bytes[0] is 0 or 10 or 127 ||
            (bytes[0] == 169 && bytes[1] == 254) ||
            (bytes[0] == 172 && bytes[1] is >= 16 and <= 31) ||
            (bytes[0] == 192 && bytes[1] == 168) ||
            (bytes[0] == 100 && bytes[1] is >= 64 and <= 127);
    }

    // "//user:password@" of an address as written, even one that does not parse.
    [GeneratedRegex(@"//[^/?#]*@", RegexOptions.CultureInvariant)]
    private static partial Regex UserInfo();

    // The text between "//" and the path, as written: the parsed host may already be in its ASCII form.
    private static string AuthorityOf(string url)
    {
        var start = url.IndexOf("//", StringComparison.Ordinal);
        if (start < 0)
        {
            return url;
        }
        start += 2;
        var end = url.IndexOfAny(['/', '?', '#'], start);
        return end < 0 ? url[start..] : url[start..end];
    }

    private static string? Shown(string? text)
    {
        var line = text?.ReplaceLineEndings(" ");
        return line is { Length: > ShownLength } ? line[..ShownLength] : line;
    }
}
