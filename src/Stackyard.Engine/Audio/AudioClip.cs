namespace Stackyard.Engine;

/// <summary>
/// A mono sound in memory, samples from -1 to 1. A clip may be given samples still being made (a synthesis on a
/// worker thread), so making many clips at start-up costs the start nothing: until <see cref="IsReady"/> a source
/// playing it waits silently at its start, and a look at <see cref="Samples"/> waits for them.
/// </summary>
public sealed class AudioClip
{
    private readonly Task<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        _samples = Task.FromResult(samples);
    }

    public AudioClip(string name, Task<float[]> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    public string Name { get; }

    /// <summary>The samples are made, or their making failed (which a look at <see cref="Samples"/> then throws).</summary>
    public bool IsReady => _samples.IsCompleted;

    public float[] Samples => _samples.IsCompletedSuccessfully ? _samples.Result : _samples.GetAwaiter().GetResult();

    public int SampleRate { get; }

    public double LengthSeconds => SampleRate == 0 ? 0 : (double)Samples.Length / SampleRate;

    public override string ToString() => Name;
}
