using Stackyard.Engine;

/// <summary>The game's sounds, synthesised on a worker thread at start-up, so the build carries no sound files.</summary>
public static class SoundClips
{
    public const string Music = "Music";
    public const string Deal = "Deal";

    /// <summary>The names the game plays effects under, one clip each.</summary>
    public static readonly string[] EffectNames = ["Click", "TilePlace", "TileDestroy", "Win", "Retry", "WifiError"];

    /// <summary>
    /// Loudest sample of each kind of clip. Three sources can sound at once (the music, the effects and the tray's
    /// deal), and the device adds them up: these peaks sum to less than full scale, so the mix never clips.
    /// </summary>
    public const float EffectPeak = 0.45f;
    public const float DealPeak = 0.2f;
    public const float MusicPeak = 0.28f;

    private const double MusicBeatSeconds = 0.25;

    // A clip is only samples, so every world of a process shares one synthesis: bots and tests start many worlds,
    // and the music alone takes longer to build than a short level takes to play.
    private static readonly Lazy<IReadOnlyList<AudioClip>> Synthesised = new(Synthesise);

    /// <summary>Every clip of the game: the effects by the names the game plays them under, the deal sound and the music.</summary>
    public static IReadOnlyList<AudioClip> All => Synthesised.Value;

    /// <summary>
    /// One worker makes the clips in turn, the music first (the splash starts it on its first frame), while the
    /// clips are handed out at once. A worker per clip took a burst of pool threads for work of a few milliseconds.
    /// </summary>
    private static AudioClip[] Synthesise()
    {
        Recipe[] recipes = [new(Music, MusicPeak, MusicSamples), .. Effects(), DealRecipe()];
        var made = Array.ConvertAll(recipes, static _ => new TaskCompletionSource<float[]>());
        _ = Task.Run(() =>
        {
            for (var i = 0; i < recipes.Length; i++)
            {
                try
                {
                    made[i].SetResult(Normalised(recipes[i].Samples(), recipes[i].Peak));
                }
                catch (Exception e)
                {
                    // Seen by whoever first looks at that clip's samples, as a failed synthesis always was.
                    made[i].SetException(e);
                }
            }
        });
        return [.. recipes.Select((recipe, i) => new AudioClip(recipe.Name, made[i].Task, ToneSynth.SampleRate))];
    }

    private static Recipe[] Effects() =>
    [
        new("Click", EffectPeak, () => ToneSynth.Note(1200, 900, 0.05, ToneSynth.Wave.Triangle, 0.35f, 9)),
        new("TilePlace", EffectPeak, () => ToneSynth.Mix(
            ToneSynth.Note(180, 90, 0.12, ToneSynth.Wave.Sine, 0.6f, 7),
            ToneSynth.Note(400, 300, 0.05, ToneSynth.Wave.Noise, 0.15f, 10))),
        new("TileDestroy", EffectPeak, () => ToneSynth.Mix(
            ToneSynth.Note(900, 200, 0.25, ToneSynth.Wave.Square, 0.18f, 5),
            ToneSynth.Note(0, 0, 0.2, ToneSynth.Wave.Noise, 0.12f, 8))),
        new("Win", EffectPeak, () => ToneSynth.Sequence(
            ToneSynth.Note(523, 523, 0.14, ToneSynth.Wave.Triangle, 0.45f, 3),
            ToneSynth.Note(659, 659, 0.14, ToneSynth.Wave.Triangle, 0.45f, 3),
            ToneSynth.Note(784, 784, 0.14, ToneSynth.Wave.Triangle, 0.45f, 3),
            ToneSynth.Note(1047, 1047, 0.4, ToneSynth.Wave.Triangle, 0.5f, 4))),
        new("Retry", EffectPeak, () => ToneSynth.Sequence(
            ToneSynth.Note(392, 370, 0.2, ToneSynth.Wave.Square, 0.25f, 3),
            ToneSynth.Note(330, 311, 0.2, ToneSynth.Wave.Square, 0.25f, 3),
            ToneSynth.Note(262, 220, 0.45, ToneSynth.Wave.Square, 0.25f, 4))),
        new("WifiError", EffectPeak, () => ToneSynth.Sequence(
            ToneSynth.Note(880, 880, 0.1, ToneSynth.Wave.Sine, 0.4f, 2),
            ToneSynth.Note(660, 660, 0.18, ToneSynth.Wave.Sine, 0.4f, 3))),
    ];

    /// <summary>The tray's deal sound: three quick taps.</summary>
    private static Recipe DealRecipe() => new(Deal, DealPeak, () => ToneSynth.Sequence(
        ToneSynth.Note(600, 500, 0.05, ToneSynth.Wave.Triangle, 0.3f, 8),
        ToneSynth.Note(700, 600, 0.05, ToneSynth.Wave.Triangle, 0.3f, 8),
        ToneSynth.Note(800, 700, 0.06, ToneSynth.Wave.Triangle, 0.3f, 8)));

    /// <summary>
    /// An eight-bar loop: a soft bass line under a slow arpeggio. Each bar's notes are layered straight into the
    /// loop's samples, so the synthesis makes one array instead of several per bar.
    /// </summary>
    private static float[] MusicSamples()
    {
        double[] roots = [130.81, 110.0, 87.31, 98.0];
        (double Ratio, float Volume)[] arpeggio = [(2, 0.12f), (2.5, 0.12f), (3, 0.12f), (4, 0.1f)];
        var beatLength = ToneSynth.LengthOf(MusicBeatSeconds);
        var barLength = Math.Max(ToneSynth.LengthOf(1.0), arpeggio.Length * beatLength);
        var samples = new float[2 * roots.Length * barLength];
        var bar = 0;
        foreach (var root in roots.Concat(roots))
        {
            var barSamples = samples.AsSpan(bar++ * barLength, barLength);
            ToneSynth.AddNote(barSamples, root, root, 1.0, ToneSynth.Wave.Sine, 0.22f, 1.5);
            for (var beat = 0; beat < arpeggio.Length; beat++)
            {
                var (ratio, volume) = arpeggio[beat];
                ToneSynth.AddNote(barSamples[(beat * beatLength)..], root * ratio, root * ratio, MusicBeatSeconds, ToneSynth.Wave.Triangle, volume, 3);
            }
            ToneSynth.Clamp(barSamples);
        }
        return samples;
    }

    /// <summary>The samples scaled in place so the loudest is exactly <paramref name="peak"/>.</summary>
    private static float[] Normalised(float[] samples, float peak)
    {
        var loudest = samples.Length == 0 ? 0f : samples.Max(static s => MathF.Abs(s));
        if (loudest > 0)
        {
            var gain = peak / loudest;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }
        return samples;
    }

    private sealed record Recipe(string Name, float Peak, Func<float[]> Samples);
}
