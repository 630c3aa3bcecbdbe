using System.Numerics;
using Stackyard.Engine;
using VelmorScripts;

/// <summary>Build index 1: the title, the play button that opens the level, the sound button, the reward panels and the two links.</summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public const int LevelSceneIndex = 2;

    public string Name => "MainMenu";

    public void Build(GameWorld world)
    {
        var audio = SceneAudio.Ensure(world);
        var canvas = UiFactory.Canvas(world, "MainMenuCanvas");
        BuildMenu(world, canvas, audio);
        AnalyticsPoints.Add(canvas.GameObject, "menu_shown", EventLogPoints.Start);
    }

    private static void BuildMenu(GameWorld world, Canvas canvas, AudioManager audio)
    {
        var root = canvas.Transform;
        UiKit.Panel(root, "Backdrop", Color.FromBytes(214, 232, 246));
        UiKit.Label(root, "Title", "Stackyard", new Vector2(900, 200), new Vector2(0, 450), 140);
        var level = Math.Max(1, world.Storage.Settings.GetInt(GameManager.LevelKey, 1));
        UiKit.Label(root, "LevelCaption", "Level " + level, new Vector2(900, 80), new Vector2(0, 250), 60);
        var play = UiKit.TextButton(root, "PlayButton", "Play", new Vector2(520, 170), new Vector2(0, -100), UiKit.Accent, () =>
        {
            AudioManager.Instance?.Play("Click");
            world.Scenes.LoadScene(LevelSceneIndex);
        });
        AnalyticsPoints.Add(play.GameObject, "menu_play", EventLogPoints.Click);
        UiKit.SoundButton(audio, root, new Vector2(150, 150), new Vector2(0, -400), () =>
        {
            AudioManager.Instance?.Play("Click");
            AudioManager.Instance?.SoundToggle();
        });
        MetaPanels.AddTo(canvas, menuRowY: -620);
        UiKit.TextButton(root, "PrivacyPolicyButton", "Privacy policy", new Vector2(360, 80), new Vector2(-200, -840), UiKit.Calm,
            GameLinks.OpenPrivacyPolicyLink);
        UiKit.TextButton(root, "MoreGamesButton", "More games", new Vector2(360, 80), new Vector2(200, -840), UiKit.Calm,
            GameLinks.OpenMoreGamesLink);
    }
}
