using System.Globalization;

namespace Stackyard.Sdk.Consent;

/// <summary>The consent module's own save file: the player's last answer, kept apart from the game's settings.</summary>
internal sealed class ConsentRecord
{
    public const string Id = "SdkConsent";
    public const int CurrentVersion = 1;

    public int Version = CurrentVersion;

    /// <summary>"Unknown" (never asked, or reset), "Required" (asked, not given) or "Obtained".</summary>
    public string Status = nameof(ConsentStatus.Unknown);

    /// <summary>When the player last answered, round-trip UTC text; null when never.</summary>
    public string? AnsweredUtc;

    public static ConsentRecord Shipped() => new();

    public static ConsentRecord Answered(ConsentStatus status, DateTimeOffset when) => new()
    {
        Status = status.ToString(),
        AnsweredUtc = when.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
    };

    /// <summary>The stored status; only the three a player's answer can leave are accepted.</summary>
    public ConsentStatus StoredStatus => Status switch
    {
        nameof(ConsentStatus.Obtained) => ConsentStatus.Obtained,
        nameof(ConsentStatus.Required) => ConsentStatus.Required,
        _ => ConsentStatus.Unknown,
    };

    /// <summary>What is wrong with a record read from disk, or null when it can be trusted.</summary>
    public string? Problem()
    {
        if (Version != CurrentVersion)
        {
            return $"version {Version} is not {CurrentVersion}";
        }
        if (Status is not (nameof(ConsentStatus.Unknown) or nameof(ConsentStatus.Required) or nameof(ConsentStatus.Obtained)))
        {
            return "its status is not Unknown, Required or Obtained";
        }
        if (AnsweredUtc is not null && !DateTimeOffset.TryParseExact(AnsweredUtc, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            return "its answer time is not a round-trip date";
        }
        return null;
    }
}
