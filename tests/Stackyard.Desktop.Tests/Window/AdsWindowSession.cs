namespace Stackyard.Desktop.Tests.Window;

/// <summary>The game in a development build, where consent is required, on a fresh data folder: its first start.</summary>
public sealed class AdsWindowSession() : WindowSession(Arguments)
{
    public static readonly string[] Arguments = ["--dev", "--consent-geography", "required", "--seed", GameWindowSession.Seed];
}
