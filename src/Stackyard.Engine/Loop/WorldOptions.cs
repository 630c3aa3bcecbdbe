namespace Stackyard.Engine;

/// <summary>What a host decides about a new world: where data lives, which clock and seed it uses.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder for settings, save files and the log file; null means the platform's data folder.</summary>
    public string? DataFolder { get; init; }

    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    public int RandomSeed { get; init; } = Environment.TickCount;

    public bool IsDevelopmentBuild { get; init; }

    /// <summary>
    /// World-changing calls from another thread than the main one throw. Always on in a development build; a test
    /// world turns it on too, so a callback that forgot to hand its work over fails in the test.
    /// </summary>
    public bool CheckThreadAccess { get; init; }

    /// <summary>
    /// How long, in wall time, a frame may wait for a .NET task a frame task waits on (real I/O such as an HTTP
    /// service) before the clock goes on without it. For a virtual clock, which would otherwise race past work that
    /// takes wall time; zero (a real-time clock, which that work shares) never waits.
    /// </summary>
    public TimeSpan HoldClockForTasks { get; init; }

    /// <summary>Screen size in pixels and dpi (0 when unknown) until the host reports the real ones.</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public float ScreenDpi { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>Writes a log file in the data folder.</summary>
    public bool LogToFile { get; init; }
}
