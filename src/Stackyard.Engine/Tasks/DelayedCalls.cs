using System.Collections.Concurrent;
using System.Reflection;

namespace Stackyard.Engine;

/// <summary>
/// Named method calls of a component after a delay in scaled seconds. A negative delay counts as 0, and a call
/// never fires in the frame it was scheduled. Deactivating the object keeps them; destroying the component drops them.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly FrameTime _time;
    private readonly Log _log;
    private readonly List<Entry> _entries = [];

    internal DelayedCalls(FrameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    public int PendingCount => _entries.Count;

    internal void Schedule(Component target, string methodName, float delay)
    {
        // The lookup stays beside GetType(), whose result the trimmer knows to keep the component's methods for.
        var type = target.GetType();
        if (!Methods.TryGetValue((type, methodName), out var method))
        {
            method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            Methods.TryAdd((type, methodName), method);
        }
        if (method is null)
        {
            _log.Warning($"Invoke: {target.GetType().Name} has no method \"{methodName}\" without arguments.");
            return;
        }
        _entries.Add(new Entry(target, method, _time.ScaledTime + Math.Max(0, delay), _time.FrameCount));
    }

    internal bool IsPending(Component target, string methodName)
    {
        foreach (var entry in _entries)
        {
            if (entry.Target == target && entry.Method.Name == methodName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Drops the target's calls; runs for every removed component, so it allocates nothing.</summary>
    internal void Cancel(Component target)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Target == target)
            {
                _entries.RemoveAt(i);
            }
        }
    }

    internal void Run()
    {
        if (_entries.Count == 0)
        {
            return;
        }
        var now = _time.ScaledTime + TaskRunner.TimeEpsilon;
        var frame = _time.FrameCount;
        var count = _entries.Count;
        for (var i = 0; i < count && i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.ScheduledFrame >= frame || entry.DueAt > now)
            {
                continue;
            }
            _entries.RemoveAt(i);
            i--;
            count--;
            if (entry.Target.IsRemoved)
            {
                continue;
            }
            try
            {
                entry.Method.Invoke(entry.Target, null);
            }
            catch (TargetInvocationException e)
            {
                _log.Error($"{entry.Target.GetType().Name}.{entry.Method.Name}: {e.InnerException}");
            }
        }
    }

    private readonly record struct Entry(Component Target, MethodInfo Method, double DueAt, long ScheduledFrame);
}
