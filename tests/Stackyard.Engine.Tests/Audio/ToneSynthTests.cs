/*
 * Compares notes added straight into a shared buffer with the same notes built as separate arrays
 * and mixed, then checks two edges: a buffer too short for its note, and samples beyond full
 * scale.
 */
namespace Stackyard.Engine.Tests.Audio;

/// <summary>Layering a note in place makes what the array-per-note building blocks make.</summary>
public sealed class ToneSynthTests
{
    public static TheoryData<ToneSynth.Wave, int> Layerings => new()
    {
        { ToneSynth.Wave.Sine, 0 },
        { ToneSynth.Wave.Triangle, 37 },
        { ToneSynth.Wave.Noise, 400 },
    };

    [Theory]
    [MemberData(nameof(Layerings))]
    public void A_note_added_at_an_offset_mixes_with_what_is_there_and_touches_nothing_else(ToneSynth.Wave wave, int offset)
    {
        var under = ToneSynth.Note(220, 220, 0.05, ToneSynth.Wave.Square, 0.7f);
        var note = ToneSynth.Note(440, 330, 0.02, wave, 0.6f, 4);
        // Zeros placed before the note shift it by the offset, which gives the reference for
        // writing into a slice.
        var expected = ToneSynth.Mix(under, ToneSynth.Sequence(new float[offset], note));

        var layered = new float[Math.Max(under.Length, offset + note.Length)];
        ToneSynth.AddNote(layered, 220, 220, 0.05, ToneSynth.Wave.Square, 0.7f);
        ToneSynth.AddNote(layered.AsSpan(offset), 440, 330, 0.02, wave, 0.6f, 4);
        // Clamping waits until both notes are in, since clamping between them could change the
        // sum.
        ToneSynth.Clamp(layered);

        Assert.Equal(ToneSynth.LengthOf(0.02), note.Length);
        Assert.Equal(expected, layered);
    }

    [Fact]
    public void A_note_longer_than_the_room_left_is_refused_rather_than_cut()
    {
        // One sample short, the smallest shortfall that must be refused.
        var room = new float[ToneSynth.LengthOf(0.1) - 1];

        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => ToneSynth.AddNote(room, 440, 440, 0.1));
    }

    [Fact]
    public void Clamping_keeps_samples_within_full_scale()
    {
        // Covers values beyond both limits, exactly on them, and inside, which must come through
        // unchanged.
        float[] samples = [-3f, -1f, -0.25f, 0f, 0.5f, 1f, 2.5f];

        ToneSynth.Clamp(samples);

        Assert.Equal([-1f, -1f, -0.25f, 0f, 0.5f, 1f, 1f], samples);
    }
}
