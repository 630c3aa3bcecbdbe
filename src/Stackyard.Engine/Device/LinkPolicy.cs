namespace Stackyard.Engine;

/// <summary>
/// Which web addresses the game hands to the browser: absolute http or https ones with a host, no user name or
/// password (a classic disguise: "https://bank.example@evil.example/"), at most <see cref="MaxLength"/> characters, and
/// a host written in ASCII (an international name in its "xn--" form), so no look-alike letters hide the real host.
/// </summary>
internal static class LinkPolicy
{
    public const int MaxLength = 2048;

    private const int ShownLength = 120;

    /// <summary>The address to open, or null with the warning that says why it is refused.</summary>
    public static Uri? Check(string? url, out string? refusal)
    {
        refusal = null;
        if (url is { Length: > MaxLength })
        {
            refusal = $"OpenUrl refused \"{Shown(url)}...\": the address is {url.Length} characters long, more than {MaxLength}.";
            return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) ||
            (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) || address.Host.Length == 0)
        {
            refusal = $"OpenUrl refused \"{Shown(url)}\": only http and https addresses are opened.";
            return null;
        }
        if (address.UserInfo.Length > 0)
        {
            // The user name and password stay out of the log.
            var withoutUser = address.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.UriEscaped);
            refusal = $"OpenUrl refused \"{Shown(withoutUser)}\": addresses with a user name or password are not opened.";
            return null;
        }
        if (!address.Host.All(char.IsAscii) || !AuthorityOf(url!).All(char.IsAscii))
        {
            refusal = $"OpenUrl refused \"{Shown(url)}\": the host has letters outside ASCII; write it in its ASCII (xn--) form.";
            return null;
        }
        return address;
    }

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
