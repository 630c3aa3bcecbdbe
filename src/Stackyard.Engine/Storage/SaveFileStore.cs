using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Stackyard.Engine;

/// <summary>
/// The save-file facility: one record per identifier, kept as one compact JSON file (UTF-8, no byte-order mark)
/// named by the identifier alone, with no extension, in the data folder. Public fields and properties are the
/// members, under their own names. Writes are atomic. A record the disk would not take is kept in memory for the run.
/// A "NAME.json" left by an earlier version is renamed to "NAME" the first time the record is used.
/// </summary>
public sealed partial class SaveFileStore
{
    /// <summary>Far above any record of the game; a bigger file is kept aside as corrupt, unread, and a bigger record is not written.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    internal const string LegacyExtension = ".json";

    private const int MaxIdentifierBytes = StorageFolder.MaxFileNameBytes - StorageFolder.ReservedSuffixBytes;

    private static readonly char[] PortableInvalidChars = ['<', '>', ':', '"', '/', '\\', '|', '?', '*'];

    private readonly StorageFolder _folder;
    private readonly Dictionary<string, byte[]> _unwritten = new(StringComparer.Ordinal);
    private readonly HashSet<string> _legacyChecked = new(StringComparer.Ordinal);
    // Records read from a file with members the record type does not hold: what the next rewrite would drop.
    private readonly Dictionary<string, string> _droppedOnRewrite = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly RecordTypeResolver _recordTypes;
    private readonly JsonSerializerOptions _json;

    internal SaveFileStore(StorageFolder folder, bool isDevelopmentBuild)
    {
        _folder = folder;
        _recordTypes = new RecordTypeResolver(isDevelopmentBuild ? folder.Log : null);
        _json = CreateJsonOptions(_recordTypes);
    }

    /// <summary>
    /// Has the store read and write the record types of <paramref name="records"/> through its generated metadata
    /// instead of reflection, which would emit and compile accessors for every member at the first save or load.
    /// Each layer registers its own records as it is installed, before anything saves or loads them: a type keeps
    /// the metadata of its first use. The metadata is used under the store's own options (fields included, names as
    /// declared), so it writes what reflection writes; <see cref="JsonSourceGenerationMode.Metadata"/> is all the
    /// context needs to generate. A development build names in the log each record type still read by reflection.
    /// Nothing is built ahead of use: building every registered type at start cost more than a run's saves use.
    /// </summary>
    public void RegisterRecordTypes(JsonSerializerContext records)
    {
        ArgumentNullException.ThrowIfNull(records);
        _recordTypes.Add(records);
    }

    // Public fields and properties under their own names, compact, text as written, NaN and the infinities as
    // named literals: what every save file has been written with.
    private static JsonSerializerOptions CreateJsonOptions(IJsonTypeInfoResolver resolver) => new()
    {
        TypeInfoResolver = resolver,
        IncludeFields = true,
        WriteIndented = false,
        // These files are never embedded in a web page, so text stays as written instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private JsonTypeInfo<T> TypeInfoOf<T>() => (JsonTypeInfo<T>)_json.GetTypeInfo(typeof(T));

    /// <summary>Where the record of this identifier is kept.</summary>
    public string PathOf(string id) => _folder.PathOf(FileNameOf(id));

    /// <summary>Whether the record is there: a regular file of its name, or a record kept in memory this run.</summary>
    public bool Exists(string id)
    {
        var fileName = FileNameOf(id);
        lock (_lock)
        {
            TakeOverLegacyFile(fileName);
            return _unwritten.ContainsKey(id) || _folder.Exists(fileName);
        }
    }

    /// <summary>Saves the record's public fields and properties (of its run-time type) under the identifier.</summary>
    public void Save<T>(string id, T value)
    {
        var fileName = FileNameOf(id);
        ArgumentNullException.ThrowIfNull(value);
        var content = JsonSerializer.SerializeToUtf8Bytes(value, _json.GetTypeInfo(value.GetType()));
        lock (_lock)
        {
            TakeOverLegacyFile(fileName);
            KeepCopyBeforeDropping(id, fileName);
            if (content.Length > MaxFileBytes)
            {
                _folder.ReportWriteFailure(fileName, LabelOf(id), $"the record takes {content.Length} bytes, more than the {MaxFileBytes} a save file may hold");
                _unwritten[id] = content;
            }
            else if (_folder.TryWrite(fileName, content, LabelOf(id)))
            {
                _unwritten.Remove(id);
            }
            else
            {
                _unwritten[id] = content;
            }
        }
    }

    /// <summary>
    /// The saved record, or <paramref name="defaultValue"/> when there is none. A corrupt file reads as the default,
    /// with one warning, and is moved aside.
    /// </summary>
    public T Load<T>(string id, T defaultValue) => Load(id, () => defaultValue);

    /// <summary>As <see cref="Load{T}(string, T)"/>, making the default only when it is needed.</summary>
    public T Load<T>(string id, Func<T> defaultFactory)
    {
        var fileName = FileNameOf(id);
        ArgumentNullException.ThrowIfNull(defaultFactory);
        lock (_lock)
        {
            if (_unwritten.TryGetValue(id, out var pending))
            {
                return JsonSerializer.Deserialize(pending, TypeInfoOf<T>()) ?? defaultFactory();
            }
            TakeOverLegacyFile(fileName);
            var content = _folder.Read(fileName, LabelOf(id), MaxFileBytes);
            if (content is null)
            {
                return defaultFactory();
            }
            try
            {
                var record = JsonSerializer.Deserialize(Utf8Text.WithoutBom(content).Span, TypeInfoOf<T>());
                if (record is null)
                {
                    return defaultFactory();
                }
                NoteWhatARewriteWouldDrop(id, content, record);
                return record;
            }
            catch (JsonException e)
            {
                _folder.MoveAside(fileName, LabelOf(id), e.Message);
                return defaultFactory();
            }
        }
    }

    /// <summary>
    /// Moves the saved record aside, never deleting it, with one warning: for a record that reads as JSON but holds
    /// values its owner refuses. The next load finds no record and reads the default.
    /// </summary>
    public void SetAside(string id, string reason)
    {
        var fileName = FileNameOf(id);
        lock (_lock)
        {
            TakeOverLegacyFile(fileName);
            _unwritten.Remove(id);
            if (_folder.Exists(fileName))
            {
                _folder.MoveAside(fileName, LabelOf(id), reason);
            }
        }
    }

    // A member this version does not know (a garbled name, a newer version's) is read past and would be left out of
    // the next write: the file as it was is kept aside first, once.
    private void NoteWhatARewriteWouldDrop<T>(string id, byte[] content, T record)
    {
        var written = JsonSerializer.SerializeToUtf8Bytes(record, _json.GetTypeInfo(record!.GetType()));
        var kept = MemberPaths(written);
        var dropped = MemberPaths(Utf8Text.WithoutBom(content)).Where(path => !kept.Contains(path)).ToArray();
        if (dropped.Length > 0)
        {
            _droppedOnRewrite[id] = string.Join(", ", dropped.Take(5).Select(path => $"\"{path.ReplaceLineEndings(" ")}\""));
        }
        else
        {
            _droppedOnRewrite.Remove(id);
        }
    }

    private void KeepCopyBeforeDropping(string id, string fileName)
    {
        if (!_droppedOnRewrite.Remove(id, out var dropped) || !_folder.Exists(fileName))
        {
            return;
        }
        var copy = _folder.KeepCopyAside(fileName);
        var kept = copy is null ? "no copy of the file could be kept" : $"the file as it was is kept as {copy}";
        _folder.Log.Warning($"{LabelOf(id)} {_folder.PathOf(fileName)} holds {dropped}, which this version does not keep; {kept}.");
    }

    // Every member's path in a JSON text ("Ads.AppId", "Items[].Id"), for telling what a rewrite keeps.
    private static HashSet<string> MemberPaths(ReadOnlyMemory<byte> json)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json);
            Collect(document.RootElement, "");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Read by the serializer already; what it cannot describe here is not told apart.
        }
        return paths;

        void Collect(JsonElement element, string prefix)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        var path = prefix.Length == 0 ? member.Name : $"{prefix}.{member.Name}";
                        paths.Add(path);
                        Collect(member.Value, path);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        Collect(item, prefix + "[]");
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// The file name of an identifier: the identifier itself. Identifiers name a file in the data folder and nothing
    /// else, so anything that could reach outside it, would not be a valid file name on some desktop, or would clash
    /// with the folder's other files is refused.
    /// </summary>
    internal static string FileNameOf(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var problem = ProblemWith(id);
        if (problem is not null)
        {
            throw new ArgumentException($"Save-file identifier \"{id}\" is refused: {problem}.", nameof(id));
        }
        return id;
    }

    private static string LabelOf(string id) => $"Save file \"{id}\"";

    // Once per identifier and run: a record of an earlier version, "NAME.json", becomes "NAME" when there is none yet.
    private void TakeOverLegacyFile(string fileName)
    {
        if (!_legacyChecked.Add(fileName))
        {
            return;
        }
        var legacy = fileName + LegacyExtension;
        if (_folder.TryRename(legacy, fileName))
        {
            _folder.Log.Info($"Save file {legacy} of an earlier version renamed to {fileName}");
        }
    }

    private static string? ProblemWith(string id)
    {
        if (id.Length == 0)
        {
            return "it is empty";
        }
        if (id.Contains("..", StringComparison.Ordinal))
        {
            return "it contains \"..\"";
        }
        if (id.IndexOfAny(PortableInvalidChars) >= 0 || id.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
            id.Any(char.IsControl))
        {
            return "it contains a path separator or a character not allowed in file names";
        }
        if (id[^1] is '.' or ' ' || id[0] == ' ')
        {
            return "it starts with a space or ends with a dot or space";
        }
        if (ReservedDeviceName().IsMatch(id))
        {
            return "it is a device name reserved on Windows";
        }
        var bytes = Encoding.UTF8.GetByteCount(id);
        if (bytes > MaxIdentifierBytes)
        {
            return $"it takes {bytes} bytes as a file name; at most {MaxIdentifierBytes} leave room for the temporary and kept-aside names";
        }
        if (string.Equals(id, KeyValueStore.FileName, StringComparison.OrdinalIgnoreCase) ||
            string.Equals(id + LegacyExtension, KeyValueStore.FileName, StringComparison.OrdinalIgnoreCase))
        {
            return "it would clash with the settings file";
        }
        if (FileLogSink.IsLogFileName(id))
        {
            return "it would clash with the log files";
        }
        if (id.EndsWith(LegacyExtension, StringComparison.OrdinalIgnoreCase))
        {
            return $"it ends in \"{LegacyExtension}\", the name an earlier version gave the record \"{id[..^LegacyExtension.Length]}\"";
        }
        if (id.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase))
        {
            return "it ends in \".tmp\", which marks temporary files";
        }
        return null;
    }

    // CON, PRN, AUX, NUL, COM1-9, LPT1-9 (and CONIN$, CONOUT$) in any case, alone or before an extension.
    [GeneratedRegex(@"^(CON|PRN|AUX|NUL|CONIN\$|CONOUT\$|COM[1-9¹²³]|LPT[1-9¹²³]) *(\..*)?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ReservedDeviceName();
}
