using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The world the game's static helpers act on (singleton lookups, scheduler calls without an object, the active
/// scene index). The composition root sets it once per run; each test sets it for its own world, and static state
/// kept per run (registered singletons) starts afresh with a new world.
/// </summary>
public static class GameContext
{
    private static GameWorld? _world;

    public static GameWorld World
    {
        get => _world ?? throw new InvalidOperationException("No game world is installed.");
        set => _world = value;
    }
}
