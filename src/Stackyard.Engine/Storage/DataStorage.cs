namespace Stackyard.Engine;

/// <summary>The data folder with its key/value settings and save files.</summary>
public sealed class DataStorage
{
    internal DataStorage(GameWorld world, WorldOptions options)
    {
        Settings = new KeyValueStore();
    }

    public KeyValueStore Settings { get; }
}
