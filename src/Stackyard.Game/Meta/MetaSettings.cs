/// <summary>
/// The publisher's timing of the meta panels, kept in one place so the scene builders and tests read the same values.
/// </summary>
public sealed record MetaSettings
{
    public static MetaSettings Default { get; } = new();

    /// <summary>Seconds between two daily-reward claims.</summary>
    public float DailyRewardCooldownSeconds { get; init; } = 4f;

    /// <summary>How often the spin reward becomes usable again.</summary>
    public TimeSpan SpinPeriod { get; init; } = TimeSpan.FromMinutes(2);
}
