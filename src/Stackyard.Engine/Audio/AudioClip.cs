namespace Stackyard.Engine;

/// <summary>A mono sound in memory, samples from -1 to 1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public double LengthSeconds => SampleRate == 0 ? 0 : (double)Samples.Length / SampleRate;

    public override string ToString() => Name;
}
