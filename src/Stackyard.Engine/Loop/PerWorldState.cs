using System.Collections.Concurrent;

namespace Stackyard.Engine;

/// <summary>
/// State that lives exactly as long as one world: one object per type, made on first use. Code with static entry
/// points (singletons, the framework's shared queues and flags) keeps its run's state here, so a new world starts
/// with none of the last one's. Safe to use from any thread; what the state object does is its own affair.
/// </summary>
public sealed class PerWorldState
{
    // Read without the lock (the game asks several times a frame); only a first use takes it, so that two threads
    // asking at once still get the one object.
    private readonly ConcurrentDictionary<Type, object> _states = new();
    private readonly Lock _lock = new();

    internal PerWorldState()
    {
    }

    /// <summary>This world's <typeparamref name="T"/>, created with its parameterless constructor the first time it is asked for.</summary>
    public T Get<T>() where T : class, new()
    {
        if (_states.TryGetValue(typeof(T), out var known))
        {
            return (T)known;
        }
        lock (_lock)
        {
            if (!_states.TryGetValue(typeof(T), out var state))
            {
                state = new T();
                _states[typeof(T)] = state;
            }
            return (T)state;
        }
    }
}
