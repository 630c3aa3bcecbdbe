using System.Buffers;
using System.Text.Json;
using Stackyard.Engine;
using VelmorAdScripts;

namespace Stackyard.Desktop.Reports;

/// <summary>
/// A bot run's events as they happened, one JSON object a line: each level's start and end (as the bot played it)
/// and every ad event the ads manager noted. Kept in memory and written once, at the end, through the safe writer.
/// A report is built from these files alone (<see cref="RunEvents"/> reads them back).
/// </summary>
internal sealed class BotEventLog
{
    private readonly GameWorld _world;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly Utf8JsonWriter _json;

    public BotEventLog(GameWorld world, BotSession session)
    {
        _world = world;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
        session.LevelStarted += LevelStarted;
        session.LevelEnded += LevelEnded;
        AdActivity.Of(world).Happened += AdHappened;
    }

    /// <summary>Whether a file begins as an event log does (so --bot-events may replace it).</summary>
    public static bool IsEventLogStart(byte[] start) => start.AsSpan().StartsWith("{\"type\":"u8);

    /// <summary>Ends the log with the run's end and writes it; false when the file could not be written.</summary>
    public bool TryWrite(string path)
    {
        Begin(EventNames.RunEnd, _world.Time.FrameCount, _world.Time.RealTime);
        End();
        return SafeFile.TryWrite(path, _buffer.WrittenSpan, "Bot event log", _world.Log);
    }

    private void LevelStarted(int level)
    {
        Begin(EventNames.LevelStart, _world.Time.FrameCount, _world.Time.RealTime);
        _json.WriteNumber(EventNames.Level, level);
        End();
    }

    private void LevelEnded(BotLevelResult result)
    {
        Begin(EventNames.LevelEnd, _world.Time.FrameCount, _world.Time.RealTime);
        _json.WriteNumber(EventNames.Level, result.Level);
        _json.WriteString(EventNames.Outcome, result.Outcome.ToString());
        _json.WriteNumber(EventNames.Drops, result.Drops);
        _json.WriteNumber(EventNames.GameSeconds, result.GameSeconds);
        _json.WriteNumber(EventNames.BoardFill, result.BoardFill);
        End();
    }

    private void AdHappened(AdActivityEvent ad)
    {
        Begin(EventNames.Ad, ad.Frame, ad.RealTime);
        _json.WriteString(EventNames.Network, ad.Source.Network);
        _json.WriteString(EventNames.Format, ad.Source.Format);
        _json.WriteString(EventNames.Kind, ad.Kind.ToString());
        if (ad.Kind == AdActivityKind.Paid)
        {
            _json.WriteNumber(EventNames.ValueMicros, ad.ValueMicros);
            _json.WriteString(EventNames.Currency, ad.Currency);
        }
        End();
    }

    private void Begin(string type, long frame, double realTime)
    {
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString(EventNames.Type, type);
        _json.WriteNumber(EventNames.Frame, frame);
        _json.WriteNumber(EventNames.Time, Math.Round(realTime, 4));
    }

    private void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
    }
}

/// <summary>The keys and type names of the bot's event log.</summary>
internal static class EventNames
{
    public const string Type = "type";
    public const string Frame = "frame";
    public const string Time = "time";
    public const string LevelStart = "level-start";
    public const string LevelEnd = "level-end";
    public const string Ad = "ad";
    public const string RunEnd = "run-end";
    public const string Level = "level";
    public const string Outcome = "outcome";
    public const string Drops = "drops";
    public const string GameSeconds = "gameSeconds";
    public const string BoardFill = "boardFill";
    public const string Network = "network";
    public const string Format = "format";
    public const string Kind = "kind";
    public const string ValueMicros = "valueMicros";
    public const string Currency = "currency";
}
