namespace Stackyard.Engine;

/// <summary>Builds short clips from tones and noise, so the build needs no sound files.</summary>
public static class ToneSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
        Noise,
    }

    /// <summary>The samples a note of <paramref name="seconds"/> takes.</summary>
    public static int LengthOf(double seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>One note that glides from <paramref name="fromHz"/> to <paramref name="toHz"/>, with a quick attack and an exponential fade.</summary>
    public static float[] Note(double fromHz, double toHz, double seconds, Wave wave = Wave.Sine, float volume = 0.5f, double decay = 6, int seed = 7)
    {
        var samples = new float[LengthOf(seconds)];
        AddNote(samples, fromHz, toHz, seconds, wave, volume, decay, seed);
        return samples;
    }

    /// <summary>
    /// Adds the note <see cref="Note"/> makes to the first <see cref="LengthOf"/> samples of <paramref name="into"/>,
    /// so a long clip is layered in place instead of from an array per note (arrays that big go to the large
    /// object heap, and a burst of them costs a full collection).
    /// </summary>
    public static void AddNote(Span<float> into, double fromHz, double toHz, double seconds, Wave wave = Wave.Sine, float volume = 0.5f, double decay = 6, int seed = 7)
    {
        var count = LengthOf(seconds);
        var samples = into[..count];
        var noise = new Random(seed);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var progress = (double)i / count;
            var frequency = fromHz + (toHz - fromHz) * progress;
            phase += frequency / SampleRate;
            var cycle = phase - Math.Floor(phase);
            var value = wave switch
            {
                Wave.Square => cycle < 0.5 ? 1.0 : -1.0,
                Wave.Triangle => 4.0 * Math.Abs(cycle - 0.5) - 1.0,
                Wave.Noise => noise.NextDouble() * 2.0 - 1.0,
                _ => Math.Sin(2.0 * Math.PI * cycle),
            };
            var attack = Math.Min(1.0, t / 0.005);
            var envelope = attack * Math.Exp(-decay * progress);
            samples[i] += (float)(value * envelope * volume);
        }
    }

    /// <summary>Notes played one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        var offset = 0;
        foreach (var part in parts)
        {
            part.CopyTo(result, offset);
            offset += part.Length;
        }
        return result;
    }

    /// <summary>Sums layers sample by sample (the longest sets the length), clamped to -1..1.</summary>
    public static float[] Mix(params float[][] layers)
    {
        var result = new float[layers.Max(l => l.Length)];
        foreach (var layer in layers)
        {
            for (var i = 0; i < layer.Length; i++)
            {
                result[i] += layer[i];
            }
        }
        Clamp(result);
        return result;
    }

    /// <summary>Clamps layered samples to -1..1, as <see cref="Mix"/> does.</summary>
    public static void Clamp(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
    }
}
