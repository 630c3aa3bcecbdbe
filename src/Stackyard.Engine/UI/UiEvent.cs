namespace Stackyard.Engine;

/// <summary>
/// An ordered list of operations bound to a widget or scene object, run in the order they were added. A listener
/// that throws is logged and the rest still run. Listeners added or removed while the list runs take effect on the
/// next invocation.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _running = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; failures go to <paramref name="log"/>, or to standard error without one.</summary>
    public void Invoke(Log? log = null)
    {
        var count = _listeners.Count;
        if (count == 0)
        {
            return;
        }
        var running = Snapshot(count);
        for (var i = 0; i < count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception e)
            {
                var message = $"UiEvent listener {running[i].Method.Name}: {e}";
                if (log is null)
                {
                    Console.Error.WriteLine(message);
                }
                else
                {
                    log.Error(message);
                }
            }
        }
        Array.Clear(running, 0, count);
        _running = running;
    }

    /// <summary>Copies the listeners into a reused buffer, so a listener may change the list while it runs.</summary>
    private Action[] Snapshot(int count)
    {
        var running = _running.Length >= count ? _running : new Action[count];
        _listeners.CopyTo(running);
        // An invocation from inside a listener must not overwrite the buffer the outer one is still reading.
        _running = [];
        return running;
    }
}
