using Stackyard.Engine;
using VelmorAdScripts;
using VelmorScripts;

/// <summary>
/// The privacy-policy and more-games links, taken from the remote record. Only absolute http and https addresses
/// are ever opened: anything else falls back to the built-in privacy page, or opens nothing for more games, with
/// one warning.
/// </summary>
public static class GameLinks
{
    public static void OpenPrivacyPolicyLink() =>
        Open("privacy-policy", SO_Firebase.Instance?.DB.PrivacyPolicy, ProductInfo.ClsLinks.PrivacyPolicy);

    public static void OpenMoreGamesLink() => Open("more-games", SO_Firebase.Instance?.DB.MoreGames, null);

    /// <summary>The more-games text of the remote record as it stands, a web address or not.</summary>
    public static string? MoreGamesText => SO_Firebase.Instance?.DB.MoreGames;

    /// <summary>Whether "More games" has somewhere to go: the remote record holds a web address for it.</summary>
    public static bool HasMoreGamesLink => DeviceServices.IsWebAddress(MoreGamesText, out _);

    private static void Open(string what, string? remote, string? builtIn)
    {
        var world = GameContext.World;
        var address = string.IsNullOrEmpty(remote) ? builtIn : remote;
        if (!string.IsNullOrEmpty(remote) && !DeviceServices.IsWebAddress(remote, out _))
        {
            world.Log.Warning($"The {what} link \"{SafeLogText.Of(DeviceServices.LinkForLog(remote))}\" is not a web address the game opens; "
                + (string.IsNullOrEmpty(builtIn) ? "nothing is opened." : "the built-in page is opened instead."));
            address = builtIn;
        }
        if (!DeviceServices.IsWebAddress(address, out var page))
        {
            world.Log.Info($"No {what} link is configured.");
            return;
        }
        // The parsed form: whatever the remote text held, the line shows an escaped address.
        world.Log.Info(page.AbsoluteUri);
        world.Device.OpenUrl(page.AbsoluteUri);
    }
}
