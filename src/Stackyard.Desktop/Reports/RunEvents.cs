using System.Globalization;
using System.Text;
using System.Text.Json;
using VelmorAdScripts;

namespace Stackyard.Desktop.Reports;

/// <summary>One level as the bot's event log says it ended.</summary>
internal sealed record LevelEnd(int Level, BotOutcome Outcome, int Drops, double GameSeconds, double BoardFill, double Time);

/// <summary>One ad event of the bot's event log.</summary>
internal sealed record AdRecord(double Time, AdSource Source, AdActivityKind Kind, long ValueMicros);

/// <summary>One seed's run read back from its event log (<see cref="BotEventLog"/>).</summary>
internal sealed class RunEvents
{
    /// <summary>A run's log is the program's own output, but read as any file is: capped, line by line, checked.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    public required int Seed { get; init; }

    public List<(int Level, double Time)> LevelStarts { get; } = [];

    public List<LevelEnd> LevelEnds { get; } = [];

    public List<AdRecord> Ads { get; } = [];

    /// <summary>The world's real time when the run ended.</summary>
    public double EndTime { get; private set; }

    /// <summary>Reads the log; null, with the reason, when it is missing, too large or not a bot event log.</summary>
    public static RunEvents? Read(string path, int seed, out string problem)
    {
        problem = "";
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null)
        {
            problem = $"{path}: no event log was written";
            return null;
        }
        if (info.Length > MaxBytes)
        {
            problem = $"{path}: the event log is larger than {MaxBytes} bytes";
            return null;
        }
        var run = new RunEvents { Seed = seed };
        var number = 0;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }
            try
            {
                run.Add(line);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"{path}, line {number}: not an event of a bot's log ({e.Message})");
                return null;
            }
        }
        return run;
    }

    private void Add(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        var time = root.GetProperty(EventNames.Time).GetDouble();
        switch (root.GetProperty(EventNames.Type).GetString())
        {
            case EventNames.LevelStart:
                LevelStarts.Add((root.GetProperty(EventNames.Level).GetInt32(), time));
                break;
            case EventNames.LevelEnd:
                LevelEnds.Add(new LevelEnd(
                    root.GetProperty(EventNames.Level).GetInt32(),
                    Enum.Parse<BotOutcome>(root.GetProperty(EventNames.Outcome).GetString()!),
                    root.GetProperty(EventNames.Drops).GetInt32(),
                    root.GetProperty(EventNames.GameSeconds).GetDouble(),
                    root.GetProperty(EventNames.BoardFill).GetDouble(),
                    time));
                break;
            case EventNames.Ad:
                var kind = Enum.Parse<AdActivityKind>(root.GetProperty(EventNames.Kind).GetString()!);
                var source = new AdSource(root.GetProperty(EventNames.Network).GetString()!, root.GetProperty(EventNames.Format).GetString()!);
                var value = kind == AdActivityKind.Paid ? root.GetProperty(EventNames.ValueMicros).GetInt64() : 0;
                Ads.Add(new AdRecord(time, source, kind, value));
                break;
            case EventNames.RunEnd:
                EndTime = time;
                break;
            default:
                throw new FormatException("unknown event type");
        }
        EndTime = Math.Max(EndTime, time);
    }

    /// <summary>
    /// The level an event at <paramref name="time"/> counts toward: the last level started at or before it (a level's
    /// share runs on through its end panel and the ads between it and the next level); 0 before the first level.
    /// </summary>
    public int LevelAt(double time)
    {
        var level = 0;
        foreach (var (number, started) in LevelStarts)
        {
            if (started > time)
            {
                break;
            }
            level = number;
        }
        return level;
    }

    /// <summary>Real seconds of the run that count toward each level (see <see cref="LevelAt"/>), the time before the first level as 0.</summary>
    public Dictionary<int, double> SecondsByLevel()
    {
        var seconds = new Dictionary<int, double>();
        var from = 0.0;
        var level = 0;
        foreach (var (number, started) in LevelStarts)
        {
            seconds[level] = seconds.GetValueOrDefault(level) + (started - from);
            from = started;
            level = number;
        }
        seconds[level] = seconds.GetValueOrDefault(level) + Math.Max(0, EndTime - from);
        return seconds;
    }
}
