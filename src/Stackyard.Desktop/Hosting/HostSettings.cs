namespace Stackyard.Desktop.Hosting;

/// <summary>What a host needs beyond the world: the launch options, the data folder, the state file, the bot and the replay.</summary>
internal sealed record HostSettings(LaunchOptions Options, string DataFolder, StateFileWriter? StateFile, BotRun? Bot = null,
    Replays.ReplaySession? Replay = null)
{
    public const double VirtualFrameSeconds = 1.0 / 60.0;

    /// <summary>On the virtual clock, the longest a frame waits for real I/O (the services over HTTP) it is waiting on.</summary>
    public static readonly TimeSpan VirtualClockHoldForTasks = TimeSpan.FromSeconds(20);

    /// <summary>Longest real frame fed to the world, so a stall (a dragged window, a debugger) is not one huge step.</summary>
    public const double MaxFrameSeconds = 0.25;
}
