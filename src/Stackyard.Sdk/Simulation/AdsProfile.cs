namespace Stackyard.Sdk.Simulation;

/// <summary>How the simulated networks and the consent module behave; chosen per run and never stored.</summary>
public enum AdsProfile
{
    /// <summary>Every load fills after a few hundred milliseconds to two seconds; nothing fails.</summary>
    Test,

    /// <summary>Every load answers "no fill"; start-up and consent work.</summary>
    NoFill,

    /// <summary>A share of loads, shows, start-ups and consent updates fail; some loads answer late.</summary>
    Flaky,

    /// <summary>Flaky, and callbacks on any thread, paid events early, late or never, loads that never answer, calls that throw.</summary>
    Chaos,

    /// <summary>No SDK answers at all.</summary>
    Off,
}
