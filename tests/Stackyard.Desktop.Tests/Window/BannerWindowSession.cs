namespace Stackyard.Desktop.Tests.Window;

/// <summary>The game in a development build with the test ads, where consent is not asked, on a fresh data folder.</summary>
public sealed class BannerWindowSession() : WindowSession(Arguments)
{
    public static readonly string[] Arguments = ["--dev", "--consent-geography", "not-required", "--seed", GameWindowSession.Seed];
}
