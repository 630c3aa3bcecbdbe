/*
 * Works the sound switch, the effect player and the no-network panel on the real scenes. The sound
 * tests compare several views of one state: the toggle, the stored key, the mute flag of the music
 * and the picture on the button, which must agree after a click, a restart and a scene change. The
 * network test switches the device's reachability and checks that each loss is reported once,
 * however many frames it lasts.
 */
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;

namespace Stackyard.Game.Tests.Meta;

/// <summary>The persistent sound and connectivity objects on the real scenes.</summary>
public sealed class SoundAndNetworkTests
{
    private static AudioManager Audio(GameWorld world) => AudioManager.LiveIn(world) ?? throw new InvalidOperationException("No audio manager.");

    /// <summary>
    /// Looks the button up on each call, so it also works after another scene has replaced the one
    /// before.
    /// </summary>
    private static Sprite? ButtonPicture(GameWorld world) =>
        world.Ui.FindButton("SoundButton")!.GameObject.RequireComponent<UiImage>().Sprite;

    [Fact]
    public void Sound_starts_on_and_each_toggle_flips_the_stored_key_and_mutes_only_the_music()
    {
        using var menu = new MenuFixture();
        var audio = Audio(menu.World);
        Assert.True(audio.soundToggle);
        Assert.False(menu.Settings.HasKey(AudioManager.SoundKey));
        Assert.Same(audio.audioOn, ButtonPicture(menu.World));

        menu.Click("SoundButton");
        Assert.False(audio.soundToggle);
        Assert.True(menu.Settings.HasKey(AudioManager.SoundKey));
        // The fallback "absent" would come back if the key were missing. Sound off is marked by
        // the key being there, and switching on removes it.
        Assert.Equal("", menu.Settings.GetString(AudioManager.SoundKey, "absent"));
        Assert.True(audio.bgAudioSource!.Mute);
        Assert.False(audio.audioSource!.Mute);
        Assert.Same(audio.audioOff, ButtonPicture(menu.World));
        // An effect must still be heard with the switch off, since only the music source is muted.
        audio.Play("TilePlace");
        Assert.True(audio.audioSource.IsPlaying);

        menu.Click("SoundButton");
        Assert.True(audio.soundToggle);
        Assert.False(menu.Settings.HasKey(AudioManager.SoundKey));
        Assert.False(audio.bgAudioSource.Mute);
        Assert.Same(audio.audioOn, ButtonPicture(menu.World));
    }

    [Fact]
    public void A_restart_with_sound_off_stored_starts_muted_and_every_scene_shows_the_off_picture()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
        using (var first = new MenuFixture(dataFolder: folder))
        {
            first.Click("SoundButton");
            first.World.NotifyQuit();
        }
        using var second = new MenuFixture(dataFolder: folder);
        var audio = Audio(second.World);

        Assert.False(audio.soundToggle);
        Assert.True(audio.bgAudioSource!.Mute);
        Assert.Same(audio.audioOff, ButtonPicture(second.World));

        second.World.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
        second.Test.Step(2);
        second.World.FindObjectOfType<GameManager>()!.StartGame();
        // The manager has to outlive the scene change. A new instance from the level scene would
        // fail here even if its state were right.
        Assert.Same(audio, Audio(second.World));
        Assert.Same(audio.audioOff, ButtonPicture(second.World));
        Assert.True(audio.bgAudioSource.Mute);
    }

    /// <summary>
    /// A known name replaces the running effect. An unknown one still stops it and leaves the
    /// source without a clip.
    /// </summary>
    [Theory]
    [InlineData("Click", "Click")]
    [InlineData("NoSuchClip", null)]
    public void A_new_effect_cuts_the_one_playing_and_an_unknown_name_plays_nothing(string next, string? heard)
    {
        using var menu = new MenuFixture();
        var audio = Audio(menu.World);
        var source = audio.audioSource!;
        audio.Play("TileDestroy");
        menu.Test.Step(3);
        Assert.Equal("TileDestroy", source.Clip?.Name);
        Assert.True(source.IsPlaying);

        audio.Play(next);

        Assert.Equal(heard, source.Clip?.Name);
        Assert.Equal(heard is not null, source.IsPlaying);
        // The first effect had three frames to play, so zero shows that its position was not
        // carried over.
        Assert.Equal(0, source.Position);
    }

    [Fact]
    public void Losing_the_network_shows_the_panel_logs_and_sounds_once_and_its_return_hides_the_panel()
    {
        // Set up by hand because the test starts at the splash scene, whereas MenuFixture goes
        // straight to the menu.
        using var test = GameTestWorld.Create();
        StackyardGame.Install(test.World, GameTestWorld.AdSdks(test.World));
        test.World.Scenes.LoadScene(StackyardGame.SplashSceneIndex);
        test.Step();
        var panel = InternetManager.Instance!.noInternetPanel!;
        var effects = Audio(test.World).audioSource!;
        Assert.False(panel.ActiveSelf);

        // The second round shows that the return of the network arms the report again.
        for (var loss = 1; loss <= 2; loss++)
        {
            var played = effects.PlayGeneration;
            test.World.Device.NetworkReachable = false;
            // Thirty frames offline must add one log line and one played effect, not thirty.
            test.Step(30);
            Assert.True(panel.ActiveSelf);
            Assert.Equal(loss, test.Log.Count("No internet connection."));
            Assert.Equal(played + 1, effects.PlayGeneration);
            Assert.Equal("WifiError", effects.Clip?.Name);

            test.World.Device.NetworkReachable = true;
            test.Step();
            Assert.False(panel.ActiveSelf);
        }
    }
}
