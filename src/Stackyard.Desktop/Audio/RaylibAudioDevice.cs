/*
 * Polls the world's audio sources once per Update and turns what changed since the previous call
 * into Raylib calls. Follow gives a source with a usable clip a voice, creating the clip's shared
 * sound through SoundOf on first need, and stamps the voice with the frame number.
 * ReleaseVoicesOfGoneSources then drops voices whose stamp is old, so it has to run after the loop
 * over the sources. Clip sounds stay loaded until Dispose.
 */
using Raylib_cs;
using Stackyard.Engine;

namespace Stackyard.Desktop.Audio;

/// <summary>
/// Plays what the world's audio sources do: one Raylib sound per clip, converted once, and an alias of it per
/// source so sources of the same clip play independently. Without a device nothing is loaded or played.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IDisposable
{
    private readonly GameWorld _world;
    private readonly Dictionary<AudioClip, Sound> _clipSounds = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly List<AudioSource> _gone = [];
    private long _frame;
    private bool _paused;

    public RaylibAudioDevice(GameWorld world)
    {
        _world = world;
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        world.Audio.DeviceAvailable = Available;
        if (!Available)
        {
            world.Log.Warning("No sound device; running silently.");
        }
    }

    public bool Available { get; }

    /// <summary>Brings the device in line with the sources after a frame.</summary>
    public void Update()
    {
        if (!Available)
        {
            return;
        }
        _frame++;
        var paused = _world.Audio.Paused;
        var sources = _world.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            Follow(sources[i], paused);
        }
        // Stored only after the loop, because Follow compares the new pause state with the
        // previous one; stored earlier, no voice would see the change.
        _paused = paused;
        ReleaseVoicesOfGoneSources();
    }

    public void Dispose()
    {
        if (!Available)
        {
            return;
        }
        // Aliases go first, as they share the sample data owned by the clip sounds unloaded next.
        foreach (var voice in _voices.Values)
        {
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        foreach (var sound in _clipSounds.Values)
        {
            Raylib.UnloadSound(sound);
        }
        Raylib.CloseAudioDevice();
    }

    private void Follow(AudioSource source, bool paused)
    {
        var clip = source.Clip;
        _voices.TryGetValue(source, out var voice);
        // A clip still being made starts once it is there, instead of holding the frame up for it.
        if (clip is null || !clip.IsReady || clip.Samples.Length == 0)
        {
            if (voice is not null)
            {
                Raylib.StopSound(voice.Alias);
                // Stamped even without a usable clip, so the voice is kept while its source still
                // exists.
                voice.LastSeenFrame = _frame;
            }
            return;
        }
        if (voice is null || voice.Clip != clip)
        {
            if (voice is not null)
            {
                Raylib.UnloadSoundAlias(voice.Alias);
            }
            // One less than the source's generation forces a mismatch: with PlayGeneration 4 the
            // voice begins at 3, so a source already playing is started further down, which stores
            // 4.
            voice = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)), source.PlayGeneration - 1);
            _voices[source] = voice;
        }
        voice.LastSeenFrame = _frame;
        Raylib.SetSoundVolume(voice.Alias, source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f));
        if (!source.IsPlaying)
        {
            Raylib.StopSound(voice.Alias);
            // Counts plays up to now as handled, so one begun and stopped between two updates is
            // not heard later.
            voice.Generation = source.PlayGeneration;
            return;
        }
        if (voice.Generation != source.PlayGeneration)
        {
            voice.Generation = source.PlayGeneration;
            Raylib.PlaySound(voice.Alias);
            // A sound started during a pause is held at once; the resume branch releases it when
            // the pause ends.
            if (paused)
            {
                Raylib.PauseSound(voice.Alias);
            }
            return;
        }
        if (paused != _paused)
        {
            if (paused)
            {
                Raylib.PauseSound(voice.Alias);
            }
            else
            {
                Raylib.ResumeSound(voice.Alias);
            }
        }
        else if (!paused && source.Loop && !Raylib.IsSoundPlaying(voice.Alias))
        {
            // Raylib plays a sound once, so a loop is a restart after it ends. Paused sounds also
            // report as not playing, hence the check for pause first.
            Raylib.PlaySound(voice.Alias);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clipSounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        // Pinned so the garbage collector cannot move the array while Raylib copies from it; the
        // pointer is not needed afterwards.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clipSounds[clip] = sound;
        return sound;
    }

    private void ReleaseVoicesOfGoneSources()
    {
        foreach (var (source, voice) in _voices)
        {
            // Follow stamps every voice it visits, so a stamp of 41 in frame 42 means the source
            // has left the list.
            if (voice.LastSeenFrame != _frame)
            {
                _gone.Add(source);
            }
        }
        foreach (var source in _gone)
        {
            Raylib.UnloadSoundAlias(_voices[source].Alias);
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    private sealed class Voice(AudioClip clip, Sound alias, int generation)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Alias { get; } = alias;

        public int Generation { get; set; } = generation;

        public long LastSeenFrame { get; set; }
    }
}
