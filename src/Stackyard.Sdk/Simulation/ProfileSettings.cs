namespace Stackyard.Sdk.Simulation;

/// <summary>The numbers behind a profile: shares are probabilities per call, latencies are real seconds.</summary>
internal sealed record ProfileSettings
{
    public bool Answers { get; init; } = true;

    public double FillShare { get; init; } = 1;

    public double ShowFailureShare { get; init; }

    public double StartFailureShare { get; init; }

    public double ConsentFailureShare { get; init; }

    /// <summary>Loads that answer only after <see cref="LateLatency"/>.</summary>
    public double LateShare { get; init; }

    public double NeverAnswerShare { get; init; }

    public double ThrowShare { get; init; }

    /// <summary>Second-network shows that end with an unknown result.</summary>
    public double UnknownResultShare { get; init; }

    /// <summary>Callbacks go to a thread drawn at random instead of the SDK's usual one.</summary>
    public bool AnyThread { get; init; }

    /// <summary>The paid event comes before the ad opens, after it closes, or not at all, as well as at the impression.</summary>
    public bool PaidAnyTime { get; init; }

    public (double Min, double Max) LoadLatency { get; init; } = (0.3, 2.0);

    public (double Min, double Max) LateLatency { get; init; } = (6, 15);

    public (double Min, double Max) StartLatency { get; init; } = (0.2, 1.0);

    public (double Min, double Max) ConsentLatency { get; init; } = (0.2, 0.8);

    public static ProfileSettings For(AdsProfile profile) => profile switch
    {
        AdsProfile.Test => Test,
        AdsProfile.NoFill => NoFill,
        AdsProfile.Flaky => Flaky,
        AdsProfile.Chaos => Chaos,
        AdsProfile.Off => Off,
        _ => throw new ArgumentOutOfRangeException(nameof(profile), profile, "Not a profile."),
    };

    private static readonly ProfileSettings Test = new();

    private static readonly ProfileSettings NoFill = new() { FillShare = 0 };

    private static readonly ProfileSettings Flaky = new()
    {
        FillShare = 0.6,
        ShowFailureShare = 0.2,
        StartFailureShare = 0.15,
        ConsentFailureShare = 0.15,
        LateShare = 0.2,
    };

    private static readonly ProfileSettings Chaos = Flaky with
    {
        NeverAnswerShare = 0.1,
        ThrowShare = 0.05,
        UnknownResultShare = 0.1,
        AnyThread = true,
        PaidAnyTime = true,
    };

    private static readonly ProfileSettings Off = new() { Answers = false };
}
