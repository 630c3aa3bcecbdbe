namespace VelmorAdScripts;

/// <summary>The last ad events of the run, for the inspector; any thread may add one.</summary>
public sealed class AdEventLog
{
    public const int Capacity = 30;

    private readonly AdEvent[] _events = new AdEvent[Capacity];
    private readonly Lock _lock = new();
    private int _next;
    private int _count;

    public void Add(AdEvent adEvent)
    {
        lock (_lock)
        {
            _events[_next] = adEvent;
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
        }
    }

    /// <summary>The kept events, oldest first.</summary>
    public List<AdEvent> Snapshot()
    {
        lock (_lock)
        {
            var result = new List<AdEvent>(_count);
            for (var i = 0; i < _count; i++)
            {
                result.Add(_events[(_next - _count + i + Capacity) % Capacity]);
            }
            return result;
        }
    }
}
