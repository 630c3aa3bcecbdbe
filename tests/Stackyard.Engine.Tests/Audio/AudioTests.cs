
/*
 * Plays audio sources built on zero-filled clips and checks IsPlaying, Position and PlayGeneration
 * after Test.Run has moved the world on by a set number of seconds. The Source helper fixes the
 * sample rate at 1000, so a clip's length in seconds is its sample count over 1000. One test
 * instead hands the clip a task, to see how playback behaves before the samples exist.
 */
namespace Stackyard.Engine.Tests.Audio;

public sealed class AudioTests : WorldTest
{

    private AudioSource Source(double clipSeconds, bool loop = false)
    {
        var source = World.CreateObject("s").AddComponent<AudioSource>();
        // A clipSeconds of 0.25 gives 250 samples; the cast drops any fraction of a sample.
        source.Clip = new AudioClip("c", new float[(int)(clipSeconds * 1000)], 1000);
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_source_plays_its_clip_to_the_end_and_stops()
    {
        var source = Source(0.5);
        source.Play();
        Test.Run(0.3);
        Assert.True(source.IsPlaying);
        Test.Run(0.3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Global_pause_holds_every_source_and_play_while_paused_starts_paused()
    {
        var running = Source(1);
        running.Play();
        Test.Run(0.2);
        World.Audio.Paused = true;
        var late = Source(1);
        late.Play();
        Test.Run(3);

        // Three more seconds would have finished this one-second clip, so a position still near
        // 0.2 shows that the pause held it.
        Assert.Equal(0.2, running.Position, 1);
        Assert.Equal(0, late.Position);
        Assert.True(late.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_changes_the_generation()
    {
        var source = Source(1);
        source.Play();
        Test.Run(0.5);
        var generation = source.PlayGeneration;
        source.Play();

        Assert.Equal(0, source.Position);
        Assert.NotEqual(generation, source.PlayGeneration);
    }

    [Fact]
    public void A_clip_still_being_made_holds_no_frame_up_and_plays_from_its_start_once_it_is_there()
    {
        var samples = new TaskCompletionSource<float[]>();
        var source = World.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip("c", samples.Task, 1000);
        source.Play();
        // A frame that waited for the samples would wait for ever: the samples then come late, and the test says so.
        using var late = new Timer(_ => samples.TrySetResult(new float[500]), null, TimeSpan.FromSeconds(20), Timeout.InfiniteTimeSpan);

        Test.Run(1);

        Assert.False(samples.Task.IsCompleted, "A frame waited for the clip's samples.");
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Position);

        samples.SetResult(new float[500]);
        Test.Run(0.3);
        // Playback counts from the samples' arrival: had the earlier second counted, this
        // half-second clip would already be over.
        Assert.Equal(0.3, source.Position, 2);
        Test.Run(0.3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_source_keeps_playing()
    {
        var source = Source(0.25, loop: true);
        source.Play();
        Test.Run(1);
        Assert.True(source.IsPlaying);
    }
}
