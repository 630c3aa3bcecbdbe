namespace Stackyard.Sdk.Simulation;

/// <summary>The command-line names of the profiles ("test", "no-fill", "flaky", "chaos", "off").</summary>
public static class AdsProfiles
{
    private static readonly (AdsProfile Profile, string Name)[] Names =
    [
        (AdsProfile.Test, "test"),
        (AdsProfile.NoFill, "no-fill"),
        (AdsProfile.Flaky, "flaky"),
        (AdsProfile.Chaos, "chaos"),
        (AdsProfile.Off, "off"),
    ];

    /// <summary>Every profile's name, in the order of <see cref="AdsProfile"/>.</summary>
    public static IReadOnlyList<string> AllNames { get; } = Names.Select(static n => n.Name).ToArray();

    public static string NameOf(AdsProfile profile)
    {
        foreach (var (candidate, name) in Names)
        {
            if (candidate == profile)
            {
                return name;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(profile), profile, "Not a profile.");
    }

    /// <summary>The profile of this exact name (lower case, as on the command line); false for anything else.</summary>
    public static bool TryParse(string? name, out AdsProfile profile)
    {
        foreach (var (candidate, candidateName) in Names)
        {
            if (string.Equals(candidateName, name, StringComparison.Ordinal))
            {
                profile = candidate;
                return true;
            }
        }
        profile = AdsProfile.Test;
        return false;
    }
}
