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

    /// <summary>The top of the sound button and the bottom of the link buttons, from the canvas's centre.</summary>
    private const float BottomButtonsTop = -495;
    private const float BottomButtonsBottom = -910;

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
        AdPlacements.InterstitialThenScene(play, LevelSceneIndex, () => Math.Max(1, world.Storage.Settings.GetInt(GameManager.LevelKey, 1)));
        AnalyticsPoints.OnClick(play, "menu_play");
        // The buttons at the bottom make room for the menu's banner. Their group is hung from its top edge, just
        // under the play button, so that a banner taller than they can move shrinks them toward it.
        var bottomButtons = UiFactory.Rect(root, "BottomButtons").Anchored(UiAnchor.Center, new Vector2(1080, BottomButtonsTop - BottomButtonsBottom),
            new Vector2(0, BottomButtonsTop));
        bottomButtons.Pivot = new Vector2(0.5f, 1f);
        UiKit.SoundButton(audio, bottomButtons.Transform, new Vector2(130, 130), InBottomButtons(-110, -560), () =>
        {
            AudioManager.Instance?.Play("Click");
            AudioManager.Instance?.SoundToggle();
        });
        GameObject? settings = null;
        SettingsPanel.AddButton(bottomButtons.Transform, InBottomButtons(110, -560), () => settings);
        MetaPanels.AddTo(canvas, menuRowY: InBottomButtons(0, -740).Y, menuRow: bottomButtons.Transform);
        settings = SettingsPanel.AddPanel(root);
        LinkButtons.Add(bottomButtons.Transform, new Vector2(360, 80), InBottomButtons(0, -870), spread: 200,
            GameLinks.OpenPrivacyPolicyLink, GameLinks.OpenMoreGamesLink);
        LinkFailureNotice.Add(root);
        AdPlacements.MakeRoomForBanner(bottomButtons.GameObject, AdPlacements.MenuBottomButtonsMaxRoom);
        AdPlacements.Banner(world, "MenuBanner", VelmorAdScripts.BannerPositions.Bottom);
    }

    /// <summary>A point given from the canvas's centre, as seen from the centre of the bottom buttons' group.</summary>
    private static Vector2 InBottomButtons(float x, float y) => new(x, y - (BottomButtonsTop + BottomButtonsBottom) / 2);
}
