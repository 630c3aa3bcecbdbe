using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Loading and checking of the framework's save files. A record that does not parse, or parses into values the
/// framework cannot use, is kept aside with one warning and the shipped values stay in force.
/// </summary>
public static class StoredRecords
{
    /// <summary>Longest identifier or placement name taken from a file; real ones are well under it.</summary>
    public const int MaxTextLength = 256;

    public static T Load<T>(string id, T shipped) where T : class, IStoredRecord
    {
        var saveFiles = GameContext.World.Storage.SaveFiles;
        if (!saveFiles.Exists(id))
        {
            return shipped;
        }
        var loaded = saveFiles.Load<T?>(id, () => null);
        if (loaded is null && !saveFiles.Exists(id))
        {
            // Unreadable: the store has already kept it aside and warned.
            return shipped;
        }
        var problem = loaded is null ? "the record is empty" : loaded.Problem();
        if (problem is null)
        {
            return loaded!;
        }
        saveFiles.SetAside(id, problem);
        return shipped;
    }

    public static void Save<T>(string id, T record) where T : class => GameContext.World.Storage.SaveFiles.Save(id, record);

    /// <summary>The first field whose text is too long or carries control characters, for a problem message.</summary>
    public static string? BadText(params (string Name, string? Value)[] fields)
    {
        foreach (var (name, value) in fields)
        {
            if (value is null)
            {
                continue;
            }
            if (value.Length > MaxTextLength)
            {
                return $"{name} is longer than {MaxTextLength} characters";
            }
            if (value.Any(char.IsControl))
            {
                return $"{name} contains control characters";
            }
        }
        return null;
    }

    /// <summary>The first delay that is not a finite, non-negative number of seconds, or count below zero.</summary>
    public static string? BadNumber(params (string Name, double Value)[] fields)
    {
        foreach (var (name, value) in fields)
        {
            if (!double.IsFinite(value) || value < 0)
            {
                return $"{name} is {value}, not a finite number of at least 0";
            }
        }
        return null;
    }
}
