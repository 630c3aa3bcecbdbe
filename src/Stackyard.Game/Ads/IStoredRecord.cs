namespace VelmorAdScripts;

/// <summary>A record the framework keeps in a save file and checks when it reads it back.</summary>
public interface IStoredRecord
{
    /// <summary>Why the record as read cannot be used, or null when it can.</summary>
    string? Problem();
}
