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

    /// <summary>The loop is layered in place; it must sound as the bars built one array at a time did.</summary>
    [Fact]
    public void The_music_is_eight_bars_of_bass_under_an_arpeggio_at_its_peak()
    {
        double[] roots = [130.81, 110.0, 87.31, 98.0];
        var bars = roots.Concat(roots).Select(root => ToneSynth.Mix(
            ToneSynth.Note(root, root, 1.0, ToneSynth.Wave.Sine, 0.22f, 1.5),
            ToneSynth.Sequence(
                ToneSynth.Note(root * 2, root * 2, 0.25, ToneSynth.Wave.Triangle, 0.12f, 3),
                ToneSynth.Note(root * 2.5, root * 2.5, 0.25, ToneSynth.Wave.Triangle, 0.12f, 3),
                ToneSynth.Note(root * 3, root * 3, 0.25, ToneSynth.Wave.Triangle, 0.12f, 3),
                ToneSynth.Note(root * 4, root * 4, 0.25, ToneSynth.Wave.Triangle, 0.1f, 3))));
        var built = ToneSynth.Sequence([.. bars]);
        var gain = SoundClips.MusicPeak / built.Max(static s => MathF.Abs(s));

        var music = SoundClips.All.Single(c => c.Name == SoundClips.Music).Samples;

        Assert.Equal(built.Length, music.Length);
        Assert.Equal(built.Select(s => s * gain), music);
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
