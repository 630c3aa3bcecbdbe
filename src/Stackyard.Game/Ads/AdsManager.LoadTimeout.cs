using System.Collections;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// A load that never answers must not keep its format "loading" for the rest of the run: each load is given up
/// after <see cref="LoadTimeoutSeconds"/> of real time, unless a newer load of the same kind has started since.
/// </summary>
public sealed partial class AdsManager
{
    public const float LoadTimeoutSeconds = 30f;

    private readonly Dictionary<string, int> _loadTickets = new(StringComparer.Ordinal);

    /// <summary>Notes the load sent to <paramref name="source"/> and starts its timeout.</summary>
    private void WatchLoad(AdSource source, Func<bool> isLoading, Action giveUp)
    {
        NoteAd(source, AdActivityKind.Requested);
        var kind = source.ToString();
        var ticket = _loadTickets.GetValueOrDefault(kind) + 1;
        _loadTickets[kind] = ticket;
        RunBound(GiveUpLoadAfterTimeout(kind, ticket, isLoading, giveUp));
    }

    private IEnumerator GiveUpLoadAfterTimeout(string kind, int ticket, Func<bool> isLoading, Action giveUp)
    {
        yield return Wait.ForRealSeconds(LoadTimeoutSeconds);
        if (_loadTickets.GetValueOrDefault(kind) == ticket && isLoading())
        {
            DebugLogError(kind + " load got no answer within " + LoadTimeoutSeconds + " s; given up.");
            RecordEvent(kind + " load timed out");
            giveUp();
        }
    }
}
