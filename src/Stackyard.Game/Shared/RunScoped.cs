namespace VelmorAdScripts;

/// <summary>
/// A static's value for one run, kept in the current world's per-world state: a new world reads the initial value
/// again, so no static carries one world's state into the next.
/// </summary>
public sealed class RunScoped<T>(Func<T> initial)
{
    public T Value
    {
        get
        {
            var values = GameContext.World.PerWorld.Get<RunValues>();
            lock (values)
            {
                if (!values.ByOwner.TryGetValue(this, out var value))
                {
                    value = initial();
                    values.ByOwner.Add(this, value);
                }
                return (T)value!;
            }
        }
        set
        {
            var values = GameContext.World.PerWorld.Get<RunValues>();
            lock (values)
            {
                values.ByOwner[this] = value;
            }
        }
    }

    private sealed class RunValues
    {
        public readonly Dictionary<object, object?> ByOwner = new(ReferenceEqualityComparer.Instance);
    }
}
