using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// A value that lives for one run: it reads as its initial value again once a new game world is installed, so a
/// static holding it never carries one world's state into the next.
/// </summary>
public sealed class RunScoped<T>(Func<T> initial)
{
    private readonly Lock _lock = new();
    private GameWorld? _world;
    private T _value = initial();

    public T Value
    {
        get
        {
            lock (_lock)
            {
                Refresh();
                return _value;
            }
        }
        set
        {
            lock (_lock)
            {
                Refresh();
                _value = value;
            }
        }
    }

    private void Refresh()
    {
        var world = GameContext.World;
        if (!ReferenceEquals(_world, world))
        {
            _world = world;
            _value = initial();
        }
    }
}
