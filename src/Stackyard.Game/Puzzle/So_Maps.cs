using Stackyard.Engine;

/// <summary>
/// Unlock record of one map item, a data asset kept for the whole run. It is saved as a save file named after the
/// asset, so the asset's name must stay the same from release to release.
/// </summary>
public sealed class So_Maps
{
    private readonly GameWorld _world;

    public So_Maps(string name, GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _world = world;
    }

    public string Name { get; }

    public Data DB = new();

    public void SaveData() => _world.Storage.SaveFiles.Save(Name, DB);

    /// <summary>A missing or unreadable file reads as a locked item.</summary>
    public void LoadData() => DB = _world.Storage.SaveFiles.Load(Name, static () => new Data());

    /// <summary>Marks the item unlocked without saving it.</summary>
    public void UnlockLogo() => DB.IsUnlocked = true;

    public override string ToString() => Name;

    /// <summary>The saved record: one JSON object with the member "IsUnlocked".</summary>
    public sealed class Data
    {
        public bool IsUnlocked;
    }
}
