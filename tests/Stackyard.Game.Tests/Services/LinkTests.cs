using Stackyard.Engine;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

public sealed class LinkTests
{
    private const string BuiltIn = ProductInfo.ClsLinks.PrivacyPolicy;

    public static TheoryData<string, string?, int> PrivacyCases => new()
    {
        // remote value, address opened, warnings
        { "", BuiltIn, 0 },
        { "https://velmor.example/p", "https://velmor.example/p", 0 },
        { "http://velmor.example/p", "http://velmor.example/p", 0 },
        { "javascript:alert(1)", BuiltIn, 1 },
        { "file:///etc/passwd", BuiltIn, 1 },
        { "/privacy", BuiltIn, 1 },
        { "ftp://velmor.example/p", BuiltIn, 1 },
        { "https://operator:hunter2@velmor.example/p", BuiltIn, 1 },
        { "https://operator:hunter2@velmor.example:99999/p", BuiltIn, 1 },
        { "http://127.0.0.1:1/", BuiltIn, 1 },
        { "https://[::1]:8080/", BuiltIn, 1 },
        { "http://192.168.1.1/admin", BuiltIn, 1 },
    };

    /// <summary>
    /// There is no fallback here: a null expectation means that the browser is not called.
    /// </summary>
    public static TheoryData<string, string?, int> MoreGamesCases => new()
    {
        { "", null, 0 },
        { "https://velmor.example/games", "https://velmor.example/games", 0 },
        { "intent://store\nForged", null, 1 },
    };

    [Theory]
    [MemberData(nameof(PrivacyCases))]
    public void Only_web_addresses_are_opened_for_the_privacy_policy(string remote, string? opened, int warnings) =>
        Check(db => db.PrivacyPolicy = remote, GameLinks.OpenPrivacyPolicyLink, opened, warnings);

    [Theory]
    [MemberData(nameof(MoreGamesCases))]
    public void Only_web_addresses_are_opened_for_more_games(string remote, string? opened, int warnings) =>
        Check(db => db.MoreGames = remote, GameLinks.OpenMoreGamesLink, opened, warnings);

    private static void Check(Action<SO_Firebase.ClsDB> set, Action open, string? opened, int warnings)
    {
        using var test = Shared.GameTestWorld.Create();
        AdsAssets.Register(test.World);
        var browser = new RecordingBrowser();
        test.World.Device.UrlOpener = browser;
        set(SO_Firebase.Instance!.DB);
        open();
        Assert.Equal(opened is null ? [] : [new Uri(opened).AbsoluteUri], browser.Opened);
        Assert.Equal(warnings, test.Log.CountLevel(LogLevel.Warning));
        Assert.DoesNotContain(test.Log.Lines, l => l.Message.Contains('\n'));
        Assert.DoesNotContain(test.Log.Lines, l => l.Message.Contains("hunter2", StringComparison.Ordinal));
    }
}
