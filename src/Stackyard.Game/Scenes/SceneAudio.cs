/*
 * Returns the audio manager already live in the world, or builds one: a single object with two
 * sources, one for effects and one for looping music at half volume, then a manager given both,
 * the clips and the on and off sprites.
 */
using Stackyard.Engine;

/// <summary>Creates the persistent sound object; a scene entered without the splash creates it itself.</summary>
public static class SceneAudio
{
    public static AudioManager Ensure(GameWorld world)
    {
        if (AudioManager.LiveIn(world) is { } live)
        {
            return live;
        }
        var root = world.CreateObject("AudioManager");
        var effects = root.AddComponent<AudioSource>();
        var music = root.AddComponent<AudioSource>();
        music.Clip = world.Audio.GetClip(SoundClips.Music);
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;
        var manager = root.AddComponent<AudioManager>();
        var clips = new List<AudioClip>();
        foreach (var name in SoundClips.EffectNames)
        {
            // A name without a clip is skipped, so positions in the list can differ from those in
            // EffectNames.
            if (world.Audio.GetClip(name) is { } clip)
            {
                clips.Add(clip);
            }
        }
        manager.audioClips = [.. clips];
        manager.audioSource = effects;
        manager.bgAudioSource = music;
        manager.audioOn = world.Assets.Load<Sprite>(GameAssets.SoundOnSprite);
        manager.audioOff = world.Assets.Load<Sprite>(GameAssets.SoundOffSprite);
        return manager;
    }
}
