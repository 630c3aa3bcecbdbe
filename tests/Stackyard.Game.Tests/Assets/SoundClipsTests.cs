using Stackyard.Engine;
using Stackyard.Game.Tests.Puzzle;

namespace Stackyard.Game.Tests.Assets;

/// <summary>The synthesised sounds: every event has its clip, each clip is heard, and all that can sound at once stays below full scale.</summary>
public sealed class SoundClipsTests
{
    private static float Peak(AudioClip clip) => clip.Samples.Max(static s => MathF.Abs(s));

    public static TheoryData<string> EventClips => [.. SoundClips.EffectNames, SoundClips.Deal, SoundClips.Music];

    [Theory]
    [MemberData(nameof(EventClips))]
    public void Every_event_has_an_audible_clip_that_does_not_clip(string name)
    {
        var clip = SoundClips.All.SingleOrDefault(c => c.Name == name);

        Assert.NotNull(clip);
        Assert.True(clip.LengthSeconds > 0.03, $"{name} lasts {clip.LengthSeconds:0.000} s");
        Assert.InRange(Peak(clip), 0.1f, 0.99f);
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
    }

    /// <summary>
    /// What the player hears of the music: eight one-second bars, at its peak, the bass walking C, A, F, G twice (each
    /// bar loudest at its own root), and a loop that joins itself without a click (the seam's step no larger than
    /// the loudest step inside the loop).
    /// </summary>
    [Fact]
    public void The_music_loops_eight_bars_of_its_bass_line_at_its_peak_without_a_click()
    {
        var music = SoundClips.All.Single(c => c.Name == SoundClips.Music).Samples;
        double[] roots = [130.81, 110.0, 87.31, 98.0];
        var bar = ToneSynth.SampleRate;

        Assert.Equal(8 * bar, music.Length);
        Assert.Equal(SoundClips.MusicPeak, music.Max(static s => MathF.Abs(s)), 3);
        for (var i = 0; i < 8; i++)
        {
            var samples = music.AsSpan(i * bar, bar).ToArray();
            var loudest = roots.MaxBy(root => Power(samples, root));
            Assert.True(loudest == roots[i % 4], $"bar {i + 1} is loudest at {loudest} Hz, not at its root {roots[i % 4]} Hz");
        }
        var largestStep = music.Zip(music.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.InRange(MathF.Abs(music[0] - music[^1]), 0f, largestStep);
    }

    /// <summary>The samples' power at one frequency (Goertzel).</summary>
    private static double Power(float[] samples, double hz)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * hz / ToneSynth.SampleRate);
        double previous = 0, beforePrevious = 0;
        foreach (var sample in samples)
        {
            (previous, beforePrevious) = (sample + coefficient * previous - beforePrevious, previous);
        }
        return previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious;
    }

    [Fact]
    public void The_effects_source_knows_every_effect_the_game_plays()
    {
        using var level = new LevelFixture();
        var manager = AudioManager.Instance!;

        Assert.Equal(SoundClips.EffectNames.Order(), manager.audioClips.Select(c => c.Name).Order());
    }

    /// <summary>
    /// The level's sources (music, effects, the tray's deal) can all sound at the same moment; the device adds their
    /// samples, so the loudest each can play, at its volume, must add up to less than full scale.
    /// </summary>
    [Fact]
    public void Everything_that_can_sound_at_once_in_a_level_adds_up_below_full_scale()
    {
        using var level = new LevelFixture();
        var manager = AudioManager.Instance!;
        var sources = level.World.FindObjectsOfType<AudioSource>();
        Assert.Equal(3, sources.Count);

        var worstCase = sources.Sum(source =>
        {
            var loudest = source == manager.audioSource ? manager.audioClips.Max(Peak) : Peak(source.Clip!);
            return loudest * source.Volume;
        });

        Assert.InRange(worstCase, 0.3f, 0.98f);
    }
}
