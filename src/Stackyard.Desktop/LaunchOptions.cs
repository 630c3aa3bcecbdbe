using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;
using Stackyard.Desktop.Hosting;

namespace Stackyard.Desktop;

/// <summary>What the command line asked for, read once by <see cref="CommandLineOptions"/>.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before stopping; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public bool VirtualClock { get; init; }

    public string? DataDir { get; init; }

    public bool Development { get; init; }

    public int? Seed { get; init; }

    public string? StateFile { get; init; }

    public string? Screenshot { get; init; }

    public bool EngineCheck { get; init; }

    /// <summary>Ignore the game's frame-rate target and draw as fast as possible.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Seconds the frame-rate benchmark measures over; null when no benchmark runs.</summary>
    public double? FpsReportSeconds { get; init; }

    /// <summary>Levels the bot plays; null when a person plays.</summary>
    public int? BotLevels { get; init; }

    /// <summary>File the bot's events go to as JSON lines (--bot-events); null for none.</summary>
    public string? BotEvents { get; init; }

    /// <summary>Where the run's replay file goes when it ends (--record); null for none.</summary>
    public string? RecordFile { get; init; }

    /// <summary>The replay file given with --replay, read once the command line is (<see cref="Replays.ReplayStart"/>).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>The new data folder a replay laid out for itself (no --data-dir); removed when the replay matches.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>The recording this run repeats; null when it repeats none.</summary>
    public Replays.ReplayRecording? Replay { get; init; }

    /// <summary>The wall clock of a recorded or replayed run (its start plus the world's real time); null for the system's.</summary>
    public Replays.RunWallClock? WallClock { get; init; }

    /// <summary>Whether the run records itself: for --record, and in a development build for F11.</summary>
    public bool Records => RecordFile is not null || (Development && Replay is null);

    /// <summary>The balancing and ads report asked for with --report; null for a single run.</summary>
    public Reports.ReportRequest? Report { get; init; }

    public AdsProfile Ads { get; init; } = AdsProfile.Test;

    /// <summary>Where the consent module places this device (development builds); null leaves its own rule.</summary>
    public DebugGeography? ConsentGeography { get; init; }
    /// <summary>Multisampling chosen on the command line (stored for later runs); null keeps the stored choice.</summary>
    public Multisampling? Msaa { get; init; }

    /// <summary>The publisher's service given with --services; null for the embedded services.</summary>
    public string? ServicesAddress { get; init; }

    /// <summary>The frame after which <see cref="Screenshot"/> is written.</summary>
    public int ScreenshotFrame => Frames ?? DefaultScreenshotFrame;

    public const int DefaultScreenshotFrame = 30;

    public const int DefaultBotLevels = 3;
}
