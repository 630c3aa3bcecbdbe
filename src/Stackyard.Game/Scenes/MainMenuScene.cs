using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Build index 1: the title, the play button that opens the level after an interstitial, the sound button and the
/// reward panels, and a banner at the bottom that the bottom buttons make room for.
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public const int LevelSceneIndex = 2;

    public string Name => "MainMenu";

    public void Build(GameWorld world)
    {
        var audio = SceneAudio.Ensure(world);
        var canvas = UiFactory.Canvas(world, "MainMenuCanvas");
        BuildMenu(world, canvas, audio);
    }

    private static void BuildMenu(GameWorld world, Canvas canvas, AudioManager audio)
    {
        var root = canvas.Transform;
        UiKit.Panel(root, "Backdrop", Color.FromBytes(214, 232, 246));
        UiKit.Label(root, "Title", "Stackyard", new Vector2(900, 200), new Vector2(0, 450), 140);
        var level = Math.Max(1, world.Storage.Settings.GetInt(GameManager.LevelKey, 1));
        UiKit.Label(root, "LevelCaption", "Level " + level, new Vector2(900, 80), new Vector2(0, 250), 60);
        var play = UiKit.TextButton(root, "PlayButton", "Play", new Vector2(520, 170), new Vector2(0, -100), UiKit.Accent,
            () => AudioManager.Instance?.Play("Click"));
        AdPlacements.InterstitialThenScene(play, LevelSceneIndex);
        // The buttons at the bottom make room for the menu's banner.
        var bottomButtons = UiFactory.Rect(root, "BottomButtons");
        UiKit.SoundButton(audio, bottomButtons.Transform, new Vector2(150, 150), new Vector2(0, -400), () =>
        {
            AudioManager.Instance?.Play("Click");
            AudioManager.Instance?.SoundToggle();
        });
        MetaPanels.AddTo(canvas, menuRowY: -620, menuRow: bottomButtons.Transform);
        AdPlacements.MakeRoomForBanner(bottomButtons.GameObject, AdPlacements.MenuBottomButtonsMaxRoom);
        AdPlacements.Banner(world, "MenuBanner", VelmorAdScripts.BannerPositions.Bottom);
    }
}
