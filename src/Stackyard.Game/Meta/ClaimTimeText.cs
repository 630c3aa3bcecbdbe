using System.Globalization;

/// <summary>
/// The stored form of the daily reward's claim time: written invariant and round-trip, read in that form or in the
/// machine-culture form older builds wrote, so a stored cycle survives a change of the machine's language.
/// </summary>
public static class ClaimTimeText
{
    private const DateTimeStyles StoredAsUtc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;

    public static string Format(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored claim time as UTC; false when the text is in no form this game ever wrote.</summary>
    public static bool TryParse(string text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc))
        {
            utc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        // Older builds wrote the UTC time in the culture's general form, without a zone.
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, StoredAsUtc, out utc)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, StoredAsUtc, out utc);
    }
}
