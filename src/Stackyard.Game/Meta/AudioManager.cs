using Stackyard.Engine;
using VelmorAdScripts;

/// <summary>
/// Plays the game's effects by clip name on one source and switches the background music on and off. One instance
/// lives for the whole run; the off state is remembered under "Sound".
/// </summary>
public sealed class AudioManager : Component
{
    public const string SoundKey = "Sound";

    /// <summary>The live instance of the installed world.</summary>
    public static AudioManager? Instance => WorldInstance<AudioManager>.Installed.Value;

    public AudioClip[] audioClips = [];
    public AudioSource? audioSource;
    public AudioSource? bgAudioSource;
    public bool soundToggle = true;
    public Sprite? audioOn;
    public Sprite? audioOff;
    public UiImage? audioBtnImage;

    /// <summary>The live instance of this world, or null.</summary>
    public static AudioManager? LiveIn(GameWorld world) =>
        WorldInstance<AudioManager>.Of(world).Value is { Exists: true } instance && !instance.GameObject.IsDestroyPending ? instance : null;

    public void Play(string name)
    {
        if (audioSource is null)
        {
            return;
        }
        AudioClip? found = null;
        foreach (var clip in audioClips)
        {
            if (clip.Name == name)
            {
                found = clip;
                break;
            }
        }
        if (audioSource.Clip != found)
        {
            audioSource.Clip = found;
        }
        audioSource.Play();
    }

    public void SoundToggle()
    {
        if (soundToggle)
        {
            soundToggle = false;
            World.Storage.Settings.SetString(SoundKey, "");
        }
        else
        {
            soundToggle = true;
            World.Storage.Settings.DeleteKey(SoundKey);
        }
        ShowState();
    }

    /// <summary>
    /// Points the sound button of a newly loaded scene at this instance, so the surviving manager keeps its picture
    /// right after scene loads.
    /// </summary>
    public void AttachButtonImage(UiImage image)
    {
        audioBtnImage = image;
        ShowState();
    }

    protected override void Awake()
    {
        if (LiveIn(World) is not null)
        {
            Destroy(GameObject);
        }
        else
        {
            WorldInstance<AudioManager>.Of(World).Value = this;
        }
        World.Scenes.KeepAcrossLoads(GameObject);
        if (World.Storage.Settings.HasKey(SoundKey))
        {
            SoundToggle();
        }
    }

    private void ShowState()
    {
        if (audioBtnImage is not null)
        {
            audioBtnImage.Sprite = soundToggle ? audioOn : audioOff;
        }
        if (bgAudioSource is not null)
        {
            bgAudioSource.Mute = !soundToggle;
        }
    }
}
