using System.Text.Json;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Config;

/// <summary>
/// Versioned remote configuration. The active version is the newest one; it is kept in memory, so a game's fetch
/// never touches the store, and is revalidated against the store whenever another instance may have published.
/// Versions are never changed or removed: a roll-back publishes a copy of an older one. Every publish carries a
/// "Version" value of the service's own, above every earlier one, so every publish and roll-back reaches the games
/// that check versions.
/// </summary>
internal sealed class ConfigStore(IServicesStore store, TimeProvider clock)
{
    private static readonly ConfigVersion Nothing = new(0, DateTimeOffset.UnixEpoch, "", null, new Dictionary<string, JsonElement>());

    private ConfigAnswer _active = new(Nothing, store.DatabaseId);

    /// <summary>The active version with its answer already written, or version 0 with no values before any publish.</summary>
    public ConfigAnswer Active => Volatile.Read(ref _active);

    /// <summary>Takes up the store's newest version when it is newer than the one held.</summary>
    public async Task RefreshAsync()
    {
        var newest = await store.NewestVersionNumberAsync();
        if (newest > Active.Version.Version && await store.FindVersionAsync(newest) is { } version)
        {
            Offer(version);
        }
    }

    /// <summary>
    /// Publishes a new version, numbered next after the store's newest whichever instance published that; null when
    /// <paramref name="expectedVersion"/> is given and another version was published since.
    /// </summary>
    public async Task<ConfigVersion?> PublishAsync(IReadOnlyDictionary<string, JsonElement> values, string note, long? expectedVersion,
        long? restoredFrom = null)
    {
        while (true)
        {
            // The newest number first, then the highest stamp: a stamp read after a version is seen is never below it.
            var newest = await store.NewestVersionNumberAsync();
            if (expectedVersion is { } expected && expected != newest)
            {
                await RefreshAsync();
                return null;
            }
            var stamp = Math.Floor(await store.HighestStampAsync()) + 1;
            var version = new ConfigVersion(newest + 1, clock.GetUtcNow(), note, restoredFrom, Stamped(values, stamp));
            if (await store.TryAddVersionAsync(version))
            {
                Offer(version);
                return version;
            }
            // Another instance stored that number first: without a base version this publish simply comes after it.
            if (expectedVersion is not null)
            {
                await RefreshAsync();
                return null;
            }
        }
    }

    /// <summary>Publishes the values of an older version again; null when there is no such version.</summary>
    public async Task<ConfigVersion?> RollBackAsync(long toVersion, string note)
    {
        var old = await store.FindVersionAsync(toVersion);
        return old is null ? null : await PublishAsync(old.Values, note.Length > 0 ? note : $"Roll back to version {toVersion}", null, toVersion);
    }

    public Task<IReadOnlyList<ConfigVersion>> ListAsync(int limit) => store.VersionsAsync(limit);

    /// <summary>The values with "Version" set to the service's stamp, or to the operator's own when that is higher.</summary>
    private static Dictionary<string, JsonElement> Stamped(IReadOnlyDictionary<string, JsonElement> values, double stamp)
    {
        var stamped = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);
        if (!values.TryGetValue(ConfigVersion.VersionKey, out var own) || own.ValueKind != JsonValueKind.Number || own.GetDouble() < stamp)
        {
            stamped[ConfigVersion.VersionKey] = JsonSerializer.SerializeToElement(stamp);
        }
        return stamped;
    }

    private void Offer(ConfigVersion version)
    {
        var answer = new ConfigAnswer(version, store.DatabaseId);
        var current = Active;
        while (version.Version > current.Version.Version)
        {
            var seen = Interlocked.CompareExchange(ref _active, answer, current);
            if (seen == current)
            {
                return;
            }
            current = seen;
        }
    }
}
