using System.Numerics;
using Stackyard.Engine;
using VelmorScripts;

/// <summary>
/// Build index 1: the title, the play button that opens the level after an interstitial, the sound and settings
/// buttons, the reward panels and the two links, and a banner at the bottom that the bottom buttons make room for.
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public const int LevelSceneIndex = 2;

    public string Name => "MainMenu";

    public void Build(GameWorld world)
    {
        var audio = SceneAudio.Ensure(world);
        MenuBackdrop.Build(world);
        var canvas = UiFactory.Canvas(world, "MainMenuCanvas");
        BuildMenu(world, canvas, audio);
        AnalyticsPoints.Add(canvas.GameObject, "menu_shown", EventLogPoints.Start);
    }

    private static void BuildMenu(GameWorld world, Canvas canvas, AudioManager audio)
    {
        var root = canvas.Transform;
        var titleCard = UiKit.Card(root, "TitleCard", new Vector2(860, 330), new Vector2(0, 700), UiKit.Paper.WithAlpha(0.9f));
        UiKit.Label(titleCard.Transform, "Title", "Stackyard", new Vector2(840, 200), new Vector2(0, 45), 140);
        var level = Math.Max(1, world.Storage.Settings.GetInt(GameManager.LevelKey, 1));
        UiKit.Label(titleCard.Transform, "LevelCaption", "Level " + level, new Vector2(840, 80), new Vector2(0, -100), 60, UiKit.Muted);
        var play = UiKit.TextButton(root, "PlayButton", "Play", new Vector2(520, 170), new Vector2(0, -310), UiKit.Accent,
            () => AudioManager.Instance?.Play("Click"));
        AdPlacements.InterstitialThenScene(play, LevelSceneIndex);
        AnalyticsPoints.Add(play.GameObject, "menu_play", EventLogPoints.Click);
        // The buttons at the bottom make room for the menu's banner.
        var bottomButtons = UiFactory.Rect(root, "BottomButtons");
        UiKit.SoundButton(audio, bottomButtons.Transform, new Vector2(130, 130), new Vector2(-110, -560), () =>
        {
            AudioManager.Instance?.Play("Click");
            AudioManager.Instance?.SoundToggle();
        });
        GameObject? settings = null;
        SettingsPanel.AddButton(bottomButtons.Transform, new Vector2(110, -560), () => settings);
        MetaPanels.AddTo(canvas, menuRowY: -740, menuRow: bottomButtons.Transform);
        settings = SettingsPanel.AddPanel(root);
        UiKit.TextButton(bottomButtons.Transform, "PrivacyPolicyButton", "Privacy policy", new Vector2(360, 80), new Vector2(-200, -870), UiKit.Calm,
            GameLinks.OpenPrivacyPolicyLink);
        UiKit.TextButton(bottomButtons.Transform, "MoreGamesButton", "More games", new Vector2(360, 80), new Vector2(200, -870), UiKit.Calm,
            GameLinks.OpenMoreGamesLink);
        AdPlacements.MakeRoomForBanner(bottomButtons.GameObject, AdPlacements.MenuBottomButtonsMaxRoom);
        AdPlacements.Banner(world, "MenuBanner", VelmorAdScripts.BannerPositions.Bottom);
    }
}
