using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Stackyard.Engine;

/// <summary>
/// The key/value settings: string keys holding an integer, a float or a string, each keeping its type. Every change
/// is written to one file at once, atomically. Meant for the main thread; reads from other threads are safe.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "settings.json";

    /// <summary>Far above what the game's few keys take; a bigger file is kept aside as corrupt, unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private const string Label = "Settings file";
    private const string IntMember = "int";
    private const string FloatMember = "float";
    private const string StringMember = "string";

    // Any depth the size cap allows: one entry nested deeper than the reader's default of 64 would otherwise make
    // the whole file unreadable instead of that entry alone. Only the reader walks such an entry (a document's parse
    // takes time that grows with the square of the depth); an entry is parsed once it is known to be shallow.
    private static readonly JsonReaderOptions s_readOptions = new() { MaxDepth = MaxFileBytes };

    // An entry is {"type": value}: anything deeper is no setting.
    private const int MaxEntryDepth = 2;

    private readonly StorageFolder _folder;
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    // Keys that only ever rise (the level reached), with the value this store last read from or wrote to the file.
    private readonly Dictionary<string, int?> _rising = new(StringComparer.Ordinal);
    private bool _loaded;
    private int _version;

    internal KeyValueStore(StorageFolder folder)
    {
        _folder = folder;
    }

    /// <summary>
    /// Moves whenever a value may have changed (a set, a delete, the file read), so a caller that reads a setting
    /// every frame can keep what it read until this moves. Safe to read from any thread.
    /// </summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>
    /// The string stored under <paramref name="key"/> in the settings file of <paramref name="dataFolder"/>, for a host
    /// that must choose something before any world exists (how to open its window); null when the file, the key or a
    /// string under it is not there, or the file is anything but a readable regular file. It only reads: what is
    /// wrong with the file is for the world's own store to report and keep aside.
    /// </summary>
    public static string? PeekString(string dataFolder, string key)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (DataEntry.KindOf(path) != EntryKind.RegularFile || StorageFolder.ReadCapped(path, MaxFileBytes) is not { } content)
            {
                return null;
            }
            var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            Parse(content, values);
            return values.TryGetValue(key, out var value) && value.Kind == SettingKind.String ? value.Text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            return null;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, SettingKind.String, out var value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>
    /// Marks an integer key as one that only rises, such as the level reached: when another program (a second copy
    /// the lock did not keep out, an older version) has stored a higher value since this store last read or wrote
    /// the file, a write keeps that value instead of putting an older one over it, with one warning. A value this
    /// store lowers itself (a reset) is written as it is.
    /// </summary>
    public void KeepHighest(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            // Before the file is read, its value is noted when it is (the store reads on first use).
            _rising[key] = _loaded ? IntOf(_values, key) : null;
        }
    }

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (_values.Remove(key))
            {
                Changed();
                Write();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            EnsureLoaded();
            _values.Clear();
            Changed();
            Write();
        }
    }

    /// <summary>Writes the settings now. Changes are already written as they happen; this also runs on quit.</summary>
    public void Save()
    {
        lock (_lock)
        {
            EnsureLoaded();
            Write();
        }
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            _values[key] = value;
            Changed();
            Write();
        }
    }

    // Loaded on first use rather than when the world is made, so a warning about the file reaches every log sink.
    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        Changed();
        Load();
        foreach (var key in _rising.Keys)
        {
            _rising[key] = IntOf(_values, key);
        }
    }

    private void Load()
    {
        var content = _folder.Read(FileName, Label, MaxFileBytes);
        if (content is null)
        {
            return;
        }
        List<(string Key, string Problem)> badEntries;
        try
        {
            badEntries = Parse(content, _values);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _values.Clear();
            _folder.MoveAside(FileName, Label, e.Message);
            return;
        }
        if (badEntries.Count == 0)
        {
            return;
        }
        // The next write leaves the bad entries out, so the file as it was is kept beside it first.
        var copy = _folder.KeepCopyAside(FileName);
        var kept = copy is null ? "no copy of the file could be kept" : $"the file as it was is kept as {copy}";
        foreach (var (key, problem) in badEntries)
        {
            _folder.Log.Warning($"{Label} {_folder.PathOf(FileName)}: \"{key.ReplaceLineEndings(" ")}\" is unreadable ({problem}); it reads as its default; {kept}.");
        }
    }

    private void Changed() => Interlocked.Increment(ref _version);

    /// <summary>The settings as the file holds them (keys in order), for a digest of the stored state.</summary>
    public byte[] Serialized()
    {
        lock (_lock)
        {
            EnsureLoaded();
            return Serialize().WrittenSpan.ToArray();
        }
    }

    private void Write()
    {
        if (_rising.Count > 0)
        {
            KeepWhatOthersRaised();
        }
        if (_folder.TryWrite(FileName, Serialize().WrittenSpan, Label))
        {
            foreach (var key in _rising.Keys)
            {
                _rising[key] = IntOf(_values, key);
            }
        }
    }

    private ArrayBufferWriter<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                WriteEntry(writer, key, _values[key]);
            }
            writer.WriteEndObject();
        }
        return buffer;
    }

    private void KeepWhatOthersRaised()
    {
        var content = _folder.Read(FileName, Label, MaxFileBytes);
        if (content is null)
        {
            return;
        }
        var stored = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        try
        {
            Parse(content, stored);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return;
        }
        foreach (var (key, seen) in _rising)
        {
            if (IntOf(stored, key) is { } theirs && theirs != seen && theirs > (IntOf(_values, key) ?? int.MinValue))
            {
                var ours = IntOf(_values, key) is { } value ? value.ToString(CultureInfo.InvariantCulture) : "none";
                _folder.Log.Warning($"{Label} {_folder.PathOf(FileName)}: \"{key}\" was raised to {theirs} by another program since this run read it; " +
                    $"{theirs} is kept rather than this run's {ours}.");
                _values[key] = SettingValue.Of(theirs);
                Changed();
            }
        }
    }

    private static int? IntOf(Dictionary<string, SettingValue> values, string key) =>
        values.TryGetValue(key, out var value) && value.Kind == SettingKind.Int ? value.Int : null;

    private static void WriteEntry(Utf8JsonWriter writer, string key, SettingValue value)
    {
        writer.WriteStartObject(key);
        switch (value.Kind)
        {
            case SettingKind.Int:
                writer.WriteNumber(IntMember, value.Int);
                break;
            case SettingKind.Float when float.IsFinite(value.Float):
                writer.WriteNumber(FloatMember, value.Float);
                break;
            case SettingKind.Float:
                // JSON has no NaN or infinity; they are kept as their invariant text.
                writer.WriteString(FloatMember, value.Float.ToString(CultureInfo.InvariantCulture));
                break;
            case SettingKind.String:
                writer.WriteString(StringMember, value.Text);
                break;
        }
        writer.WriteEndObject();
    }

    // A file that is not one JSON object is bad as a whole; inside it, each entry stands or falls on its own.
    private static List<(string Key, string Problem)> Parse(byte[] content, Dictionary<string, SettingValue> values)
    {
        var bad = new List<(string, string)>();
        var json = Utf8Text.WithoutBom(content);
        var reader = new Utf8JsonReader(json.Span, s_readOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new FormatException($"the file holds a JSON {reader.TokenType}, not an object");
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = KeyOf(ref reader);
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            var depth = DepthOfValue(ref reader);
            try
            {
                if (depth > MaxEntryDepth)
                {
                    throw new FormatException($"a value nested {depth} deep");
                }
                using var entry = JsonDocument.Parse(json.Slice(start, (int)reader.BytesConsumed - start));
                values[key] = ParseValue(entry.RootElement);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                values.Remove(key);
                bad.Add((key, e.Message));
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new FormatException("the file holds more than one JSON object");
        }
        return bad;
    }

    // Reads past the value the reader is on; how deeply it nests (a number or a text is 0, [] is 1, {"int": 5} is 2).
    private static int DepthOfValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            return 0;
        }
        var outer = reader.CurrentDepth;
        var deepest = outer;
        while (reader.Read() && reader.CurrentDepth > outer)
        {
            deepest = Math.Max(deepest, reader.CurrentDepth);
        }
        return deepest - outer + 1;
    }

    // A key that is not text cannot be named in a warning or kept apart from the others: the file is bad as a whole.
    private static string KeyOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException($"a key that is not valid UTF-8 ({e.Message})", e);
        }
    }

    private static SettingValue ParseValue(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"a JSON {element.ValueKind} where an object with its type was expected");
        }
        using var members = element.EnumerateObject();
        if (!members.MoveNext())
        {
            throw new FormatException("a setting without a value");
        }
        var member = members.Current;
        var value = member.Name switch
        {
            IntMember => SettingValue.Of(member.Value.GetInt32()),
            FloatMember when member.Value.ValueKind == JsonValueKind.String =>
                SettingValue.Of(float.Parse(member.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)),
            FloatMember => SettingValue.Of(member.Value.GetSingle()),
            StringMember => SettingValue.Of(member.Value.GetString() ?? throw new FormatException("a null string setting")),
            _ => throw new FormatException($"a setting of unknown type \"{member.Name}\""),
        };
        if (members.MoveNext())
        {
            throw new FormatException("a setting with more than one value");
        }
        return value;
    }
}
