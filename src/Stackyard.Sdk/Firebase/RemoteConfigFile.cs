namespace Stackyard.Sdk.Firebase;

/// <summary>
/// The operator's configuration file of the embedded back end, "remote-config.json" in the data folder: one JSON
/// object of booleans, numbers and strings. No file is an offline fetch; a file that cannot be used is moved aside.
/// </summary>
internal sealed class RemoteConfigFile(DataFiles files)
{
    public const string FileName = "remote-config.json";
    public const int MaxBytes = 256 * 1024;

    private const string Description = "Remote configuration file";

    public ConfigFetchResult Read()
    {
        var content = files.ReadSmallFile(FileName, MaxBytes, Description, out var refused);
        if (content is null)
        {
            return ConfigFetchResult.Failed(refused
                ? $"{FileName} could not be used"
                : $"no {FileName} in {files.Folder} (the embedded services fetch from that file)");
        }
        var text = content.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        var values = ConfigDocument.Parse(text, out var problem);
        if (values is null)
        {
            files.MoveAside(FileName, Description, problem);
            return ConfigFetchResult.Failed($"{FileName} could not be used");
        }
        return ConfigFetchResult.Fetched(values, etag: null);
    }
}
