namespace Stackyard.Engine;

/// <summary>
/// Routines of one kind kept for reuse. <see cref="Rent"/> hands out one that is neither running nor handed out since
/// its last task ended, and makes a new one only when every one is busy; so once the pool has grown to the most
/// that run at once, starting one allocates nothing. Start what you rent: a rented routine that is never started
/// stays out of the pool.
/// </summary>
public sealed class FrameRoutinePool<T> where T : FrameRoutine, new()
{
    private readonly List<T> _routines = [];

    /// <summary>Routines made so far, busy or not.</summary>
    public int Count => _routines.Count;

    public T Rent()
    {
        T? routine = null;
        foreach (var kept in _routines)
        {
            if (!kept.IsRunning && !kept.IsRented)
            {
                routine = kept;
                break;
            }
        }
        if (routine is null)
        {
            routine = new T();
            _routines.Add(routine);
        }
        routine.IsRented = true;
        return routine;
    }
}
