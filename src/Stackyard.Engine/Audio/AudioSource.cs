namespace Stackyard.Engine;

/// <summary>
/// Plays one clip at a time. The engine keeps the playback position on the real clock so headless runs know what
/// is playing; the window's sound device follows <see cref="PlayGeneration"/> to restart its voice.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip; a clip still being made has not begun to sound, so it stays at 0 until ready.</summary>
    public double Position { get; private set; }

    /// <summary>Changes every time <see cref="Play"/> restarts the clip from the start.</summary>
    public int PlayGeneration { get; private set; }

    /// <summary>Plays the clip from the start, cutting what this source played before.</summary>
    public void Play()
    {
        CheckMainThread("AudioSource.Play");
        Position = 0;
        IsPlaying = Clip is not null;
        PlayGeneration++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
    }

    protected internal override void OnEnable()
    {
        World.Audio.Add(this);
        if (PlayOnAwake && !Started)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        World.Audio.Remove(this);
        Stop();
    }

    internal void Advance(double seconds)
    {
        if (!IsPlaying || Clip is not { IsReady: true } clip)
        {
            return;
        }
        Position += seconds;
        var length = clip.LengthSeconds;
        if (Position < length)
        {
            return;
        }
        if (Loop && length > 0)
        {
            Position %= length;
        }
        else
        {
            Stop();
        }
    }
}
