using Microsoft.Extensions.Time.Testing;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 22, 13, 0, 0, TimeSpan.FromHours(1)));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Lines_are_appended_with_their_utc_time_and_level_across_runs()
    {
        var path = Path.Combine(_folder, "nested", FileLogSink.FileName);
        using (var first = new FileLogSink(path, _clock))
        {
            first.Write(LogLevel.Info, "Vibrate 50 ms");
        }
        _clock.Advance(TimeSpan.FromMilliseconds(1500));
        using (var second = new FileLogSink(path, _clock))
        {
            second.Write(LogLevel.Warning, "Settings file x is unreadable");
        }

        Assert.Equal(
            ["2026-12-22T12:00:00.000Z Info Vibrate 50 ms", "2026-12-22T12:00:01.500Z Warning Settings file x is unreadable"],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_drops_lines_without_failing()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");

        using var sink = new FileLogSink(Path.Combine(blocker, FileLogSink.FileName), _clock);
        sink.Write(LogLevel.Error, "dropped");

        Assert.False(sink.IsWriting);
        Assert.Equal("", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_world_that_logs_to_file_writes_into_its_data_folder()
    {
        var world = new GameWorld(new WorldOptions { DataFolder = _folder, LogToFile = true, WallClock = _clock });

        world.Device.ToggleNetwork();

        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, FileLogSink.FileName)));
        Assert.EndsWith("Info Network reachable: False", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_burst_of_info_lines_reaches_the_file_soon_without_closing_and_a_warning_at_once()
    {
        var path = Path.Combine(_folder, FileLogSink.FileName);
        using var sink = new FileLogSink(path, _clock);
        for (var i = 0; i < 500; i++)
        {
            sink.Write(LogLevel.Info, $"line {i}");
        }

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (ReadShared(path).Length < 500 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }
        Assert.Equal(500, ReadShared(path).Length);

        sink.Write(LogLevel.Info, "buffered");
        sink.Write(LogLevel.Warning, "flushed with it");
        Assert.EndsWith("Warning flushed with it", ReadShared(path)[^1], StringComparison.Ordinal);
    }

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
