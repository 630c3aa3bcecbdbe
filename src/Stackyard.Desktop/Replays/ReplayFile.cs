/*
 * Turns a ReplayRecording into JSON bytes and back. Serialize and Parse mirror each other: the
 * property names, the order of values inside the arrays and the input names in s_kinds have to
 * change on both sides together. Read examines the file before loading it, then Parse checks the
 * fields and builds the recording at the very end, so a half-checked one is never returned.
 * Problems travel as exceptions, from Check or from the JSON getters, and Read turns them into
 * null with a refusal text. The number of digests is the number of frames, and the other
 * frame-based fields are checked against it.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Stackyard.Engine;
using Stackyard.Sdk.Consent;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Desktop.Replays;

/// <summary>
/// A replay file: one JSON object, written through the safe writer. A replay file is outside input (it may come with
/// a bug report), so reading it is capped and checks every field; anything wrong is one refusal naming the file.
/// </summary>
internal static class ReplayFile
{
    public const string Extension = ".replay.json";
    /// <summary>
    /// IsReplayStart spells this name out again in its byte literal, so the two must change
    /// together.
    /// </summary>
    public const string FormatName = "stackyard-replay";
    /// <summary>
    /// Parse accepts this number alone; raising it refuses the files written with the old one.
    /// </summary>
    public const int Version = 1;
    /// <summary>
    /// Compared with the file's length before its bytes are loaded, so an oversized file costs no
    /// memory.
    /// </summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>Frames a replay may hold: ten hours at 60 frames a second.</summary>
    public const long MaxFrames = 60L * 60 * 60 * 10;

    /// <summary>Whether a file begins as a replay file does (so --record may replace it).</summary>
    public static bool IsReplayStart(byte[] start) => start.AsSpan().StartsWith("{\"format\":\"stackyard-replay\""u8);

    public static bool TryWrite(string path, ReplayRecording recording, Log log) =>
        SafeFile.TryWrite(path, Serialize(recording), "Replay file", log);

    /// <summary>
    /// Optional values (consentGeography, a start file's content, frameSeconds) are left out when
    /// null, and Parse takes a missing property as null.
    /// </summary>
    public static byte[] Serialize(ReplayRecording recording)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes its last bytes into the buffer, so the block must close
        // before WrittenSpan is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // Has to stay the first property, written without indentation, because IsReplayStart
            // compares the file's exact opening bytes.
            json.WriteString("format", FormatName);
            json.WriteNumber("version", Version);
            json.WriteNumber("seed", recording.Seed);
            json.WriteString("ads", AdsProfiles.NameOf(recording.Ads));
            json.WriteBoolean("development", recording.Development);
            if (recording.ConsentGeography is { } geography)
            {
                json.WriteString("consentGeography", geography.ToString());
            }
            // The "O" format keeps the full precision and the offset, and Parse reads it back with
            // RoundtripKind.
            json.WriteString("startedAt", recording.StartedAt.ToString("O", CultureInfo.InvariantCulture));
            json.WriteStartArray("startFiles");
            foreach (var file in recording.StartFiles)
            {
                json.WriteStartObject();
                json.WriteString("name", file.Name);
                json.WriteString("sha256", file.Sha256);
                // Without content the file is known by its hash alone. An empty file still writes
                // an empty string, which keeps the two cases apart.
                if (file.Content is { } content)
                {
                    json.WriteBase64String("content", content);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            if (recording.FrameSeconds is { } seconds)
            {
                json.WriteStartArray("frameSeconds");
                foreach (var second in seconds)
                {
                    json.WriteNumberValue(second);
                }
                json.WriteEndArray();
            }
            json.WriteStartArray("inputs");
            foreach (var input in recording.Inputs)
            {
                WriteInput(json, input);
            }
            json.WriteEndArray();
            json.WriteStartArray("taskFrames");
            foreach (var frame in recording.TaskFrames)
            {
                json.WriteNumberValue(frame);
            }
            json.WriteEndArray();
            json.WriteStartArray("digests");
            foreach (var digest in recording.Digests)
            {
                // Six values told apart by position alone; Parse reads them by the same indexes.
                json.WriteStartArray();
                json.WriteNumberValue(digest.Scene);
                json.WriteNumberValue(digest.Level);
                // Written as 16 hex digits, since many JSON readers hold numbers as doubles and
                // lose digits above 2^53; 255 becomes "00000000000000ff".
                json.WriteStringValue(digest.Board.ToString("x16", CultureInfo.InvariantCulture));
                json.WriteNumberValue(digest.AdEventCount);
                json.WriteStringValue(digest.AdEvents.ToString("x16", CultureInfo.InvariantCulture));
                json.WriteNumberValue(digest.SettingsChanges);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteString("endState", recording.EndState);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// An input is an array of frame, kind name and the kind's own values, such as
    /// [12,"move",3.5,4] or [12,"press"]. ParseInput checks the exact length for each kind, so a
    /// value added here must be counted there too.
    /// </summary>
    private static void WriteInput(Utf8JsonWriter json, ReplayInput input)
    {
        json.WriteStartArray();
        json.WriteNumberValue(input.Frame);
        json.WriteStringValue(KindName(input.Kind));
        // Press and Release match no case: they carry nothing beyond frame and kind.
        switch (input.Kind)
        {
            case ReplayInputKind.Move:
                json.WriteNumberValue(input.X);
                json.WriteNumberValue(input.Y);
                break;
            case ReplayInputKind.KeyDown or ReplayInputKind.KeyUp:
                json.WriteStringValue(input.Key.ToString());
                break;
            case ReplayInputKind.Screen:
                // Width and height travel in the float X and Y; they are cast because ParseInput
                // reads them with GetInt32.
                json.WriteNumberValue((int)input.X);
                json.WriteNumberValue((int)input.Y);
                json.WriteNumberValue(input.Density);
                break;
            case ReplayInputKind.Focus or ReplayInputKind.Paused:
                json.WriteBooleanValue(input.On);
                break;
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Used in both directions, by KindName to write and by ParseInput to read. A kind missing here
    /// would be written with a null name and refused when the file is read.
    /// </summary>
    private static readonly (ReplayInputKind Kind, string Name)[] s_kinds =
    [
        (ReplayInputKind.Move, "move"), (ReplayInputKind.Press, "press"), (ReplayInputKind.Release, "release"),
        (ReplayInputKind.KeyDown, "key-down"), (ReplayInputKind.KeyUp, "key-up"), (ReplayInputKind.Screen, "screen"),
        (ReplayInputKind.Focus, "focus"), (ReplayInputKind.Paused, "paused"),
    ];

    private static string KindName(ReplayInputKind kind) => Array.Find(s_kinds, pair => pair.Kind == kind).Name;

    /// <summary>Reads and checks a replay file; null with the one reason it is refused.</summary>
    public static ReplayRecording? Read(string path, out string refusal)
    {
        // Stays empty on success; each path that returns null fills it.
        refusal = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                refusal = "there is no such file";
                return null;
            }
            if (info.LinkTarget is not null)
            {
                refusal = "it is a link, not a file";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                refusal = $"it is larger than {MaxBytes / (1024 * 1024)} MiB";
                return null;
            }
            // The format itself nests three levels deep, and JSON deeper than eight is refused as
            // a JsonException. The document is disposed on return, so Parse must copy out
            // everything it keeps.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 8 });
            return Parse(document.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file that disappears between the existence check and the read.
            refusal = $"it cannot be read ({e.Message})";
        }
        catch (JsonException e)
        {
            refusal = $"it is not JSON ({e.Message})";
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException
            or ArgumentException or IndexOutOfRangeException)
        {
            // These come from the parsing itself: Check throws InvalidDataException, a missing
            // property KeyNotFoundException, a value of the wrong JSON kind
            // InvalidOperationException, a malformed number or base64 text FormatException, hex
            // beyond 64 bits OverflowException, and a too short array IndexOutOfRangeException.
            refusal = $"it is not a replay this program can play ({e.Message})";
        }
        return null;
    }

    private static ReplayRecording Parse(JsonElement root)
    {
        // Comes first because GetProperty on anything but an object would throw with a less
        // helpful message.
        Check(root.ValueKind == JsonValueKind.Object, "not a JSON object");
        Check(root.GetProperty("format").GetString() == FormatName, "no \"format\": \"" + FormatName + "\"");
        Check(root.GetProperty("version").GetInt32() == Version, $"a version other than {Version}");
        Check(AdsProfiles.TryParse(root.GetProperty("ads").GetString(), out var ads), "an unknown ads profile");
        DebugGeography? geography = null;
        if (root.TryGetProperty("consentGeography", out var geographyText))
        {
            // TryParse also accepts digits, so "99" would pass as a value without a name;
            // IsDefined turns that away.
            Check(Enum.TryParse<DebugGeography>(geographyText.GetString(), out var parsed) && Enum.IsDefined(parsed), "an unknown consent geography");
            geography = parsed;
        }
        var startFiles = new List<StartFile>();
        foreach (var file in root.GetProperty("startFiles").EnumerateArray())
        {
            // A JSON null becomes an empty name, which the length check below refuses.
            var name = file.GetProperty("name").GetString() ?? "";
            // A name is a plain file name of the data folder: no folder, no way out of it.
            Check(name.Length is > 0 and <= 255 && Path.GetFileName(name) == name && name is not "." and not ".."
                && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !StartFile.IsTrace(name), $"a start file named \"{name}\"");
            var hash = file.GetProperty("sha256").GetString() ?? "";
            // A SHA-256 is 32 bytes, so 64 hex digits; either case is accepted and stored as lower
            // case.
            Check(hash.Length == 64 && hash.All(Uri.IsHexDigit), $"a start file {name} without a SHA-256");
            var content = file.TryGetProperty("content", out var base64) ? base64.GetBytesFromBase64() : null;
            if (content is not null)
            {
                // ToHexStringLower gives lower case, so the stated hash is lowered too before
                // comparing. Without content there is nothing to compare.
                Check(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(content)) == hash.ToLowerInvariant(),
                    $"a start file {name} whose content does not match its hash");
            }
            startFiles.Add(new StartFile(name, hash.ToLowerInvariant(), content));
        }
        var digests = new List<StateDigest>();
        foreach (var digest in root.GetProperty("digests").EnumerateArray())
        {
            Check(digest.GetArrayLength() == 6, "a frame digest that is not six values");
            digests.Add(new StateDigest(digest[0].GetInt32(), digest[1].GetInt32(), ulong.Parse(digest[2].GetString()!, NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                digest[3].GetInt32(), ulong.Parse(digest[4].GetString()!, NumberStyles.HexNumber, CultureInfo.InvariantCulture), digest[5].GetInt32()));
        }
        // There is one digest per frame, so this count bounds the recording's length, at most
        // 2,160,000, and the frame numbers checked below. The digests must therefore be read
        // before those.
        Check(digests.Count is > 0 and <= (int)MaxFrames, "no frames, or more than ten hours of them");
        List<double>? seconds = null;
        if (root.TryGetProperty("frameSeconds", out var frameSeconds))
        {
            seconds = [.. frameSeconds.EnumerateArray().Select(second => second.GetDouble())];
            // One length per frame; a replay without the property keeps null instead.
            Check(seconds.Count == digests.Count, "frame lengths for another number of frames");
            Check(seconds.All(second => double.IsFinite(second) && second >= 0 && second <= Hosting.HostSettings.MaxFrameSeconds), "a frame length out of range");
        }
        var inputs = new List<ReplayInput>();
        // Starting at 0 also refuses negative frames. Several inputs may share a frame: with three
        // digests, frames 0, 2, 2 pass, while 0, 2, 1 and 0, 3 do not.
        var lastFrame = 0L;
        foreach (var input in root.GetProperty("inputs").EnumerateArray())
        {
            var parsed = ParseInput(input);
            Check(parsed.Frame >= lastFrame && parsed.Frame < digests.Count, "inputs out of frame order or past the last frame");
            lastFrame = parsed.Frame;
            inputs.Add(parsed);
        }
        var taskFrames = root.GetProperty("taskFrames").EnumerateArray().Select(frame => frame.GetInt64()).ToList();
        // Pairs each frame with the one after it: 1, 4, 4 gives (1, 4) and (4, 4), which passes,
        // since equal neighbours are allowed. An empty list passes too.
        Check(taskFrames.Zip(taskFrames.Skip(1)).All(pair => pair.First <= pair.Second) && taskFrames.All(frame => frame >= 0 && frame < digests.Count),
            "task frames out of order or past the last frame");
        var endState = root.GetProperty("endState").GetString() ?? "";
        // Sixteen hex digits, the length of a 64-bit value; a JSON null has become an empty string
        // and fails here.
        Check(endState.Length == 16 && endState.All(Uri.IsHexDigit), "no end state");
        // The seed, the development flag and the start time are read only here; a missing or
        // mistyped one still throws, and Read refuses the file.
        return new ReplayRecording
        {
            Seed = root.GetProperty("seed").GetInt32(),
            Ads = ads,
            Development = root.GetProperty("development").GetBoolean(),
            ConsentGeography = geography,
            StartedAt = DateTimeOffset.Parse(root.GetProperty("startedAt").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
            StartFiles = startFiles,
            FrameSeconds = seconds,
            Inputs = inputs,
            TaskFrames = taskFrames,
            Digests = digests,
            EndState = endState.ToLowerInvariant(),
        };
    }

    /// <summary>
    /// Checks an input on its own; whether its frame fits the recording is checked by Parse, which
    /// knows the neighbours and the frame count.
    /// </summary>
    private static ReplayInput ParseInput(JsonElement input)
    {
        // Read before the length is known: an array with fewer than two values throws
        // IndexOutOfRangeException, which Read catches.
        var frame = input[0].GetInt64();
        var name = input[1].GetString();
        var kind = Array.Find(s_kinds, pair => pair.Name == name);
        // When nothing matches, Find returns a default pair whose Kind still looks like a real
        // value, so the null Name is what shows the miss.
        Check(kind.Name is not null, $"an input of unknown kind \"{name}\"");
        var values = input.GetArrayLength();
        switch (kind.Kind)
        {
            case ReplayInputKind.Move:
                // The count includes frame and kind, so a move has four values.
                Check(values == 4, "a move without its point");
                var x = input[2].GetSingle();
                var y = input[3].GetSingle();
                // A number too large for a float can be read as infinity instead of failing.
                Check(float.IsFinite(x) && float.IsFinite(y), "a move to a point that is no number");
                return new ReplayInput(frame, kind.Kind, x, y);
            case ReplayInputKind.KeyDown or ReplayInputKind.KeyUp:
                // Needs a starting value because the check below skips TryParse when the count is
                // wrong.
                var key = Key.None;
                // As with the geography, TryParse lets digits through, so IsDefined is needed as
                // well; None is a defined key but no real press.
                Check(values == 3 && Enum.TryParse(input[2].GetString(), out key) && Enum.IsDefined(key) && key != Key.None, "an unknown key");
                return new ReplayInput(frame, kind.Kind, Key: key);
            case ReplayInputKind.Screen:
                Check(values == 5, "a screen without its size");
                var width = input[2].GetInt32();
                var height = input[3].GetInt32();
                var density = input[4].GetSingle();
                // Sizes up to 16384 are held exactly by a float, so storing them in X and Y loses
                // nothing. A density of 0 is accepted.
                Check(width is > 0 and <= 16384 && height is > 0 and <= 16384 && float.IsFinite(density) && density >= 0, "a screen size out of range");
                return new ReplayInput(frame, kind.Kind, width, height) { Density = density };
            case ReplayInputKind.Focus or ReplayInputKind.Paused:
                Check(values == 3, "a focus or pause without its value");
                return new ReplayInput(frame, kind.Kind, On: input[2].GetBoolean());
            // Only Press and Release are left here, as the other names in s_kinds have their own
            // case. A new kind with values needs a case too, or it is refused.
            default:
                Check(values == 2, "a press or release with values");
                return new ReplayInput(frame, kind.Kind);
        }
    }

    /// <summary>
    /// Problem is a noun phrase, because Read puts it in brackets after "it is not a replay this
    /// program can play".
    /// </summary>
    private static void Check(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidDataException(problem);
        }
    }
}
