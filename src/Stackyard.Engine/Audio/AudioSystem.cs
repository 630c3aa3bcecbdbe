namespace Stackyard.Engine;

/// <summary>
/// The world's sound: clips by name, the live sources, and the global pause (a paused world keeps every source
/// where it is; a source asked to play while paused starts paused).
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    private readonly MainThreadQueue _mainThread;

    internal AudioSystem(MainThreadQueue mainThread) => _mainThread = mainThread;

    public bool Paused
    {
        get;
        set
        {
            _mainThread.CheckAccess("AudioSystem.Paused");
            field = value;
        }
    }

    /// <summary>Set by the host: whether a sound device plays what the sources do.</summary>
    public bool DeviceAvailable { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;

    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    public AudioClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Advance(float realDelta)
    {
        if (Paused)
        {
            return;
        }
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(realDelta);
        }
    }
}
