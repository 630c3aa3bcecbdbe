using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// The registered instance of <typeparamref name="T"/> for one world, kept in the world's
/// <see cref="GameWorld.PerWorld"/> state, so a static <c>Instance</c> never hands out a component of a world that is gone.
/// </summary>
public sealed class WorldInstance<T> where T : class
{
    private volatile T? _value;

    public T? Value
    {
        get => _value;
        set => _value = value;
    }

    public static WorldInstance<T> Of(GameWorld world) => world.PerWorld.Get<WorldInstance<T>>();

    /// <summary>The slot of the world installed in <see cref="GameContext"/>.</summary>
    public static WorldInstance<T> Installed => Of(GameContext.World);
}
