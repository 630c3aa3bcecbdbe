namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The game itself in a real window, on a fresh data folder and a fixed seed, so the deal is always the same. Its ad
/// networks and consent module answer nothing, so no consent form or ad comes between a test and the game; the
/// splash moves on once the consent request has timed out.
/// </summary>
public sealed class GameWindowSession() : WindowSession("--seed", Seed, "--ads", "off")
{
    public const string Seed = "7";
}
