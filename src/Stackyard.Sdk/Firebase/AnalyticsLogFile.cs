using System.Buffers;
using System.Text.Json;
using Stackyard.Engine;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// "analytics.jsonl" in the data folder: one JSON line per event. When it passes its size cap it becomes
/// "analytics.1.jsonl" (the previous one becomes "analytics.2.jsonl", the oldest is dropped), so the files never
/// grow without bound. A run that reaches the service takes the files over for sending (renamed to
/// "analytics.sending.*.jsonl", so none is sent twice and a run that stops half-way leaves the rest to the next), and
/// removes each once the service took all its events.
/// </summary>
internal sealed class AnalyticsLogFile(DataFiles files, Log log)
{
    public const string FileName = "analytics.jsonl";
    public const int DefaultMaxBytes = 1024 * 1024;
    public const int KeptOlderFiles = 2;

    private const string Description = "Analytics file";

    private readonly Lock _lock = new();
    private bool _failureReported;

    public int MaxBytes { get; init; } = DefaultMaxBytes;

    public static string OlderFileName(int n) => $"analytics.{n}.jsonl";

    private const string SendingPrefix = "analytics.sending.";

    /// <summary>
    /// Every event kept for the service, oldest file first, each with the file to remove once they are sent: the
    /// files left by an earlier run's try first, then the current ones, which become such files now.
    /// </summary>
    public IReadOnlyList<(string Path, IReadOnlyList<AnalyticsEvent> Events)> TakeForSending()
    {
        lock (_lock)
        {
            try
            {
                var stamp = DateTime.UtcNow.Ticks.ToString("D19", System.Globalization.CultureInfo.InvariantCulture);
                string[] current = [.. Enumerable.Range(1, KeptOlderFiles).Reverse().Select(OlderFileName), FileName];
                for (var i = 0; i < current.Length; i++)
                {
                    var info = new FileInfo(files.PathOf(current[i]));
                    if (info.Exists && info.LinkTarget is null && DataFiles.ProblemWith(info, long.MaxValue) is null)
                    {
                        File.Move(info.FullName, files.PathOf($"{SendingPrefix}{stamp}-{i}.jsonl"));
                    }
                }
                if (!Directory.Exists(files.Folder))
                {
                    return [];
                }
                return [.. Directory.GetFiles(files.Folder, SendingPrefix + "*.jsonl").Order(StringComparer.Ordinal)
                    .Select(path => (path, ReadEvents(path)))];
            }
            catch (Exception e) when (DataFiles.IsDiskFailure(e))
            {
                log.Warning($"Analytics events kept in {files.Folder} cannot be read for sending ({e.Message.ReplaceLineEndings(" ")}); they stay there.");
                return [];
            }
        }
    }

    /// <summary>Removes a file whose events the service took.</summary>
    public void Sent(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (DataFiles.IsDiskFailure(e))
        {
            // Sent again next run, which the service counts once by the events' ids.
            log.Warning($"{path} cannot be removed after it was sent ({e.Message.ReplaceLineEndings(" ")}).");
        }
    }

    /// <summary>The file's events; a line that is not one (cut short by a crash) is skipped.</summary>
    private static List<AnalyticsEvent> ReadEvents(string path)
    {
        var events = new List<AnalyticsEvent>();
        foreach (var line in File.ReadLines(path))
        {
            try
            {
                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                if (root.TryGetProperty("Id", out var id) && id.TryGetGuid(out var guid) &&
                    root.TryGetProperty("Name", out var name) && name.GetString() is { } text && Analytics.Check(text) == EventLogResult.Queued &&
                    root.TryGetProperty("Time", out var time) && time.TryGetDateTimeOffset(out var when))
                {
                    events.Add(new AnalyticsEvent(guid, text, when));
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Not an event line.
            }
        }
        return events;
    }

    /// <summary>Appends the events; false when the disk would not take them (reported once per run).</summary>
    public bool Append(IReadOnlyList<AnalyticsEvent> events)
    {
        var bytes = Lines(events);
        lock (_lock)
        {
            try
            {
                Directory.CreateDirectory(files.Folder);
                var path = files.PathOf(FileName);
                var current = new FileInfo(path);
                if (current.Exists || current.LinkTarget is not null || Directory.Exists(path))
                {
                    // This class never leaves an empty file, so an empty entry is a pipe or device: moved aside too.
                    var problem = DataFiles.ProblemWith(current, long.MaxValue, mustBeOwn: true);
                    if (problem is not null)
                    {
                        files.MoveAside(FileName, Description, problem);
                    }
                    else if (current.Length + bytes.Length > MaxBytes)
                    {
                        Roll();
                    }
                }
                // Looked at above so a bad entry is moved aside; opened so that one slipped in meanwhile is refused.
                using var stream = AppendOnlyFile.Open(path);
                stream.Write(bytes);
                stream.Flush();
                return true;
            }
            catch (Exception e) when (DataFiles.IsDiskFailure(e) || e is ArgumentOutOfRangeException)
            {
                if (!_failureReported)
                {
                    _failureReported = true;
                    log.Warning($"Analytics events cannot be written to {files.PathOf(FileName)} ({e.Message.ReplaceLineEndings(" ")}); they are dropped.");
                }
                return false;
            }
        }
    }

    private void Roll()
    {
        File.Delete(files.PathOf(OlderFileName(KeptOlderFiles)));
        for (var n = KeptOlderFiles - 1; n >= 1; n--)
        {
            var older = files.PathOf(OlderFileName(n));
            if (File.Exists(older))
            {
                File.Move(older, files.PathOf(OlderFileName(n + 1)), overwrite: true);
            }
        }
        File.Move(files.PathOf(FileName), files.PathOf(OlderFileName(1)), overwrite: true);
    }

    // Written member by member rather than by the serializer, whose first use builds its view of the type by
    // reflection: tens of milliseconds that the game's exit waits for.
    private static byte[] Lines(IReadOnlyList<AnalyticsEvent> events)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer);
        foreach (var e in events)
        {
            writer.WriteStartObject();
            writer.WriteString("Id", e.Id);
            writer.WriteString("Name", e.Name);
            writer.WriteString("Time", e.Time);
            writer.WriteEndObject();
            writer.Flush();
            buffer.Write("\n"u8);
            writer.Reset(buffer);
        }
        return buffer.WrittenSpan.ToArray();
    }
}
