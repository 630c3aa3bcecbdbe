using Stackyard.Engine;

namespace Stackyard.Desktop.Tests.Support;

/// <summary>An empty world with thread checks on, on a temporary data folder that goes with it.</summary>
public sealed class ScratchWorld : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("stackyard-world-").FullName;

    public ScratchWorld() => World = new GameWorld(new WorldOptions { DataFolder = _folder, CheckThreadAccess = true });

    public GameWorld World { get; }

    public void Dispose()
    {
        World.End();
        Directory.Delete(_folder, recursive: true);
    }
}
