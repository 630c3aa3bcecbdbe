/*
 * Builds a game world that is ready to tick: the constructor creates the folder, installs the game
 * with simulated ads, loads the level scene and runs one frame, and Dispose deletes the folder.
 */
using Stackyard.Engine;
using Stackyard.Sdk.Simulation;

/// <summary>A headless world on its own temporary data folder with the game installed and a level loaded.</summary>
public sealed class LevelWorld : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-bench", Guid.NewGuid().ToString("N"));

    public LevelWorld(int seed, int level, BoardSize? board = null)
    {
        Directory.CreateDirectory(_folder);
        World = new GameWorld(new WorldOptions { DataFolder = _folder, RandomSeed = seed });
        var size = board ?? BoardSize.Standard;
        StackyardGame.Install(World, AdSdkSuite.Install(World, new AdSdkOptions { Seed = World.Options.RandomSeed }),
            levelScene: new LevelScene(size.Columns, size.Rows));
        // Stored before the scene loads, so the level is already in the settings when the scene
        // starts.
        World.Storage.Settings.SetInt(GameManager.LevelKey, level);
        World.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
        World.Tick(Frame);
    }

    public const double Frame = 1.0 / 60;

    public GameWorld World { get; }

    public void Dispose()
    {
        // An IOException leaves the folder behind instead of failing the run; other exceptions
        // still reach the caller.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
