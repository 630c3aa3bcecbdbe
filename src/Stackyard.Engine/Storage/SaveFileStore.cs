using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stackyard.Engine;

/// <summary>
/// The save-file facility: one record per identifier, kept as one compact JSON file (UTF-8, no byte-order mark)
/// named by the identifier plus ".json" in the data folder. Public fields and properties are the members, under
/// their own names. Writes are atomic. A record the disk would not take is kept in memory for the run.
/// </summary>
public sealed class SaveFileStore
{
    public const string Extension = ".json";

    private const string Description = "Save file";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        // Records are the game's own types, so they are read by reflection even where a host turns its default off.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        IncludeFields = true,
        WriteIndented = false,
        // These files are never embedded in a web page, so text stays as written instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly char[] PortableInvalidChars = ['<', '>', ':', '"', '/', '\\', '|', '?', '*'];

    private readonly StorageFolder _folder;
    private readonly Dictionary<string, byte[]> _unwritten = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    internal SaveFileStore(StorageFolder folder)
    {
        _folder = folder;
    }

    /// <summary>Where the record of this identifier is kept.</summary>
    public string PathOf(string id) => _folder.PathOf(FileNameOf(id));

    public bool Exists(string id)
    {
        var fileName = FileNameOf(id);
        lock (_lock)
        {
            return _unwritten.ContainsKey(id) || _folder.Exists(fileName);
        }
    }

    /// <summary>Saves the record's public fields and properties (of its run-time type) under the identifier.</summary>
    public void Save<T>(string id, T value)
    {
        var fileName = FileNameOf(id);
        ArgumentNullException.ThrowIfNull(value);
        var content = JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), JsonOptions);
        lock (_lock)
        {
            if (_folder.TryWrite(fileName, content))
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
                return JsonSerializer.Deserialize<T>(pending, JsonOptions) ?? defaultFactory();
            }
            var content = _folder.Read(fileName, Description);
            if (content is null)
            {
                return defaultFactory();
            }
            try
            {
                return JsonSerializer.Deserialize<T>(Utf8Text.WithoutBom(content).Span, JsonOptions) ?? defaultFactory();
            }
            catch (JsonException e)
            {
                _folder.MoveAside(fileName, Description, e.Message);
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
            _unwritten.Remove(id);
            if (_folder.Exists(fileName))
            {
                _folder.MoveAside(fileName, Description, reason);
            }
        }
    }

    /// <summary>
    /// The file name of an identifier. Identifiers name a file in the data folder and nothing else, so anything that
    /// could reach outside it, or would not be a valid file name on some desktop, is refused.
    /// </summary>
    internal static string FileNameOf(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var problem = ProblemWith(id);
        if (problem is not null)
        {
            throw new ArgumentException($"Save-file identifier \"{id}\" is refused: {problem}.", nameof(id));
        }
        return id + Extension;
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
        if (string.Equals(id + Extension, KeyValueStore.FileName, StringComparison.OrdinalIgnoreCase))
        {
            return "it would overwrite the settings file";
        }
        return null;
    }
}
