using Microsoft.Extensions.Time.Testing;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 22, 13, 0, 0, TimeSpan.FromHours(1)));
    private readonly StringWriter _errors = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Lines_are_appended_with_their_utc_time_and_level_across_runs_as_written()
    {
        var path = Path.Combine(_folder, "nested", FileLogSink.FileName);
        using (var first = new FileLogSink(path, _clock, errors: _errors))
        {
            first.Write(LogLevel.Info, "Vibrate 50 ms");
        }
        _clock.Advance(TimeSpan.FromMilliseconds(1500));
        using (var second = new FileLogSink(path, _clock, errors: _errors))
        {
            second.Write(LogLevel.Warning, "Settings file {x} is unreadable\nsecond line");
            second.Write(LogLevel.Error, "Exception in Start()");
        }

        Assert.Equal(
            [
                "2026-12-22T12:00:00.000Z Info Vibrate 50 ms",
                "2026-12-22T12:00:01.500Z Warning Settings file {x} is unreadable second line",
                "2026-12-22T12:00:01.500Z Error Exception in Start()",
            ],
            File.ReadAllLines(path));
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void A_burst_of_batches_from_several_threads_reaches_the_file_whole_and_in_each_threads_order()
    {
        var path = Path.Combine(_folder, FileLogSink.FileName);
        const int Threads = 4;
        const int PerThread = 4_000;
        using (var sink = new FileLogSink(path, _clock, fileSizeLimit: 64L * 1024 * 1024, errors: _errors))
        {
            // Every warning is a batch of its own: 16,000 of them, handed to the worker as fast as it takes them.
            Parallel.For(0, Threads, thread =>
            {
                for (var i = 0; i < PerThread; i++)
                {
                    sink.Write(LogLevel.Warning, $"t{thread} {i}");
                }
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(Threads * PerThread, lines.Length);
        for (var thread = 0; thread < Threads; thread++)
        {
            var own = lines.Where(l => l.Contains($" Warning t{thread} ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
            Assert.Equal(Enumerable.Range(0, PerThread), own);
        }
        Assert.Empty(_errors.ToString());
    }

    public enum BatchEnd
    {
        DelayPassed,
        Warning,
        Error,
        BatchFull,
    }

    [Theory]
    [InlineData(1, BatchEnd.DelayPassed)]
    [InlineData(3, BatchEnd.Warning)]
    [InlineData(0, BatchEnd.Error)]
    [InlineData(FileLogSink.BatchLines, BatchEnd.BatchFull)]
    public void Held_lines_reach_the_file_while_the_sink_is_open_once_their_batch_ends(int infoLines, BatchEnd end)
    {
        var path = Path.Combine(_folder, FileLogSink.FileName);
        using var sink = new FileLogSink(path, _clock, errors: _errors);
        var expected = new List<string>();
        for (var i = 0; i < infoLines; i++)
        {
            sink.Write(LogLevel.Info, $"line {i}");
            expected.Add($"2026-12-22T12:00:00.000Z Info line {i}");
        }
        switch (end)
        {
            case BatchEnd.DelayPassed:
                _clock.Advance(FileLogSink.BatchDelay);
                break;
            case BatchEnd.Warning or BatchEnd.Error:
                var level = end == BatchEnd.Warning ? LogLevel.Warning : LogLevel.Error;
                sink.Write(level, "at once");
                expected.Add($"2026-12-22T12:00:00.000Z {level} at once");
                break;
        }

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (ReadShared(path).Length < expected.Count && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }
        Assert.Equal(expected, ReadShared(path));
    }

    [Fact]
    public void The_log_rolls_by_size_and_keeps_only_a_few_files_however_much_is_written()
    {
        const long limit = 4096;
        var path = Path.Combine(_folder, FileLogSink.FileName);
        var line = new string('x', 100);
        for (var run = 0; run < 5; run++)
        {
            using var sink = new FileLogSink(path, _clock, limit, _errors);
            for (var i = 0; i < 200; i++)
            {
                sink.Write(LogLevel.Info, $"run {run} line {i} {line}");
            }
        }

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).ToArray();
        Assert.InRange(files.Length, 2, FileLogSink.RetainedFiles);
        Assert.All(files, name => Assert.True(FileLogSink.IsLogFileName(name!), name));
        // A file may pass the limit by the one line that crossed it.
        Assert.All(files, name => Assert.InRange(new FileInfo(Path.Combine(_folder, name!)).Length, 1, limit + 200));
        Assert.EndsWith("run 4 line 199 " + line, File.ReadLines(Directory.GetFiles(_folder).Order(StringComparer.Ordinal).Last()).Last(), StringComparison.Ordinal);
        Assert.Empty(_errors.ToString());
    }

    [Theory]
    [InlineData(64L * 1024, 5461)]
    [InlineData(10L * 1024, FileLogSink.MinimumFileSizeLimit)]
    [InlineData(0L, FileLogSink.MinimumFileSizeLimit)]
    [InlineData(12L * 1024 * 1024, FileLogSink.DefaultFileSizeLimit)]
    [InlineData(long.MaxValue, FileLogSink.DefaultFileSizeLimit)]
    public void On_a_nearly_full_disk_the_log_files_together_take_at_most_a_quarter_of_the_space_left(long space, long expected)
    {
        Assert.Equal(expected, FileLogSink.SizeLimitFor(space));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_once_on_the_error_stream_and_never_stops_a_save()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, FileLogSink.FileName), _clock, errors: _errors);
        var world = new GameWorld(new WorldOptions { DataFolder = Path.Combine(_folder, "data"), WallClock = _clock });
        world.Log.AddSink(sink);

        world.Log.Error("first");
        world.Storage.Settings.SetInt("Level", 4);
        world.Storage.SaveFiles.Save("MapItem_01", new Record { IsUnlocked = true });
        world.Log.Warning("third");
        // The writes, the failed one among them, happen on the log's worker: closing waits for them.
        sink.Dispose();

        Assert.False(sink.IsWriting);
        var report = Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(blocker, report, StringComparison.Ordinal);
        Assert.Equal("", File.ReadAllText(blocker));
        var next = new GameWorld(new WorldOptions { DataFolder = Path.Combine(_folder, "data"), WallClock = _clock });
        Assert.Equal(4, next.Storage.Settings.GetInt("Level"));
        Assert.True(next.Storage.SaveFiles.Load("MapItem_01", new Record()).IsUnlocked);
    }

    [SkippableFact]
    public void A_fifo_or_a_link_at_a_log_file_name_is_moved_aside_before_the_log_opens()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made the Linux way.");
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, FileLogSink.FileName);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
        {
            mkfifo.WaitForExit();
        }
        var outside = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "the player's");
        File.CreateSymbolicLink(Path.Combine(_folder, "stackyard_001.log"), outside);

        var open = Task.Run(() =>
        {
            using var sink = new FileLogSink(path, _clock, errors: _errors);
            sink.Write(LogLevel.Info, "started");
        });

        Assert.True(open.Wait(TimeSpan.FromSeconds(20)), "opening the log hung on the FIFO");
        Assert.Equal("the player's", File.ReadAllText(outside));
        Assert.EndsWith("Info started", File.ReadAllText(path).Trim(), StringComparison.Ordinal);
        Assert.Equal(2, _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        File.Delete(outside);
    }

    [Fact]
    public void A_world_that_logs_to_file_writes_into_its_data_folder()
    {
        var world = new GameWorld(new WorldOptions { DataFolder = _folder, LogToFile = true, WallClock = _clock });

        world.Device.ToggleNetwork();
        world.Log.Close();

        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, FileLogSink.FileName)));
        Assert.EndsWith("Info Network reachable: False", line, StringComparison.Ordinal);
    }

    // The sink holds the file open for appending; the test reads beside it.
    private static string[] ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public sealed class Record
    {
        public bool IsUnlocked;
    }
}
