using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// The game itself in a real window, on a fresh data folder and a fixed seed, so the deal is always the same. Its ad
/// networks and consent module answer nothing, so no consent form or ad comes between a test and the game; the
/// splash moves on once the consent request has timed out, and the popup saying so, which stays until a player
/// closes it, is closed here before any test begins.
/// </summary>
public sealed class GameWindowSession : WindowSession
{
    public const string Seed = "7";

    public GameWindowSession()
        : base("--seed", Seed, "--ads", "off")
    {
        if (MissingTools is not null)
        {
            return;
        }
        var popup = WaitForState(s => s.TryGetProperty("consentErrorCloseButton", out var b) && b.ValueKind == JsonValueKind.Object,
            "the consent error popup");
        ClickUntil(popup.GetProperty("consentErrorCloseButton"),
            s => !s.TryGetProperty("consentErrorCloseButton", out var b) || b.ValueKind == JsonValueKind.Null, "the popup closed");
    }
}
