using System.Globalization;

namespace VelmorAdScripts;

/// <summary>
/// Why each format's last request came to nothing, and its last load or show error, kept by the format's identity
/// for the inspector, so a publisher checking a placement sees the rule, the network, the fill or the cap at fault.
/// Written on the main thread only.
/// </summary>
public sealed partial class AdsManager
{
    private readonly Dictionary<SO_AdType, string> _lastRefusals = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SO_AdType, string> _lastErrors = new(ReferenceEqualityComparer.Instance);

    /// <summary>The last refusal of <paramref name="soAdType"/> with its time, or "none".</summary>
    public string LastRefusalOf(SO_AdType? soAdType) => Note(_lastRefusals, soAdType);

    /// <summary>The last load or show error of <paramref name="soAdType"/> with its time, or "none".</summary>
    public string LastErrorOf(SO_AdType? soAdType) => Note(_lastErrors, soAdType);

    /// <summary>Notes why a request of <paramref name="soAdType"/> brought no ad.</summary>
    public void NoteRefusal(SO_AdType? soAdType, string reason) => Keep(_lastRefusals, soAdType, reason);

    private void NoteError(SO_AdType? soAdType, string error) => Keep(_lastErrors, soAdType, error);

    private static string Note(Dictionary<SO_AdType, string> notes, SO_AdType? soAdType) =>
        soAdType is not null && notes.TryGetValue(soAdType, out var note) ? note : "none";

    private static void Keep(Dictionary<SO_AdType, string> notes, SO_AdType? soAdType, string text)
    {
        if (soAdType is not null)
        {
            notes[soAdType] = GameContext.World.Time.RealTime.ToString("0.0", CultureInfo.InvariantCulture) + " s  " + text;
        }
    }
}
