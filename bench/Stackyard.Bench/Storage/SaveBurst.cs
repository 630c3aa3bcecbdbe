using Stackyard.Engine;

/// <summary>
/// The process the crash trials kill: through the game's own storage it raises the stored level and rewrites the 47
/// map records, round after round, and prints each write once it has returned ("confirmed"), until it is killed.
/// </summary>
public static class SaveBurst
{
    public const int MapRecords = 47;
    public const string LevelKey = "Level";
    public const string Ready = "ready";

    public static string RecordName(int item) => $"MapItem_{item:00}";

    public static void Run(string[] args)
    {
        var world = new GameWorld(new WorldOptions { DataFolder = args[0] });
        var settings = world.Storage.Settings;
        var saves = world.Storage.SaveFiles;
        var level = settings.GetInt(LevelKey, 0);
        var output = Console.Out;
        output.WriteLine(Ready);
        while (true)
        {
            level++;
            settings.SetInt(LevelKey, level);
            output.WriteLine($"L {level}");
            for (var item = 1; item <= MapRecords; item++)
            {
                saves.Save(RecordName(item), new BurstRecord { IsUnlocked = true, Level = level });
                output.WriteLine($"S {item} {level}");
            }
        }
    }

    /// <summary>A map record with the level of the round that wrote it, so a trial can tell an old file from a new one.</summary>
    public sealed class BurstRecord
    {
        public bool IsUnlocked;
        public int Level;
    }
}
