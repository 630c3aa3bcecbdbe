using Stackyard.Engine;
using Stackyard.Sdk.Ads.Unity;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Placements;

/// <summary>
/// Wherever a banner shows, of either network and on screens where it is short or tall next to the UI, it covers
/// no caption and no button of the game: the menu with its bottom banner, and the level, the win, loss and maps
/// panels with the top one.
/// </summary>
public sealed class BannerClearanceTests
{
    public enum Screen
    {
        Menu,
        Level,
        Win,
        Lose,
        Maps,
    }

    /// <summary>
    /// The window as it opens (96 dpi), a screen of unknown dpi, a phone (the banner is 108, 168 and 168 reference
    /// pixels tall), and the window turned on its side.
    /// </summary>
    private static readonly (int Width, int Height, float Dpi)[] Displays = [(540, 960, 96), (540, 960, 0), (1080, 1920, 320), (960, 540, 96)];

    public static TheoryData<Screen, AdNetworks, int> Cases()
    {
        var cases = new TheoryData<Screen, AdNetworks, int>();
        foreach (var screen in Enum.GetValues<Screen>())
        {
            foreach (var network in new[] { AdNetworks.Admob, AdNetworks.Unity })
            {
                for (var display = 0; display < Displays.Length; display++)
                {
                    cases.Add(screen, network, display);
                }
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_banner_covers_no_caption_or_button(Screen screen, AdNetworks network, int display)
    {
        using var game = new GameAdsFixture(screen: Displays[display]);
        Reach(game, screen);
        if (network == AdNetworks.Unity)
        {
            // As when the first network is not up: the second one serves the banner where the scene asked for it.
            var manager = AdsManager.Live!;
            manager.FncDestroyBanner();
            manager.FncShowBanner([AdNetworks.Unity], BannerTypes.Adaptive, 250, 250, manager.GetBannerPosition(), 0, 0);
            Assert.True(game.RunUntil(() => game.Banner is { Network: UnityAdsSim.NetworkName }, 10), "The second network's banner did not come.");
        }
        Assert.True(game.RunUntil(() => game.Banner is not null, 10), "No banner came.");
        game.Test.Run(1);

        AssertClear(game, screen.ToString());
    }

    [Fact]
    public void A_window_resized_under_a_banner_makes_room_for_its_new_height()
    {
        using var game = new GameAdsFixture(screen: Displays[0]);
        Reach(game, Screen.Level);
        Assert.True(game.RunUntil(() => game.Banner is not null, 10), "No banner came.");
        game.Test.Run(1);

        // The smallest window: its banner is 180 reference pixels tall where it was 108.
        game.World.Device.SetScreen(180, 320, 96);
        game.Test.Run(1);

        AssertClear(game, "resized level");
    }

    private static void AssertClear(GameAdsFixture game, string screen)
    {
        var (covered, crowded) = Collisions(game);
        Assert.True(covered.Count == 0, $"Behind the {game.Banner!.Network} banner on the {screen} screen: {string.Join(", ", covered)}.");
        Assert.True(crowded.Count == 0, $"Run into each other on the {screen} screen: {string.Join(", ", crowded)}.");
    }

    private static void Reach(GameAdsFixture game, Screen screen)
    {
        if (screen == Screen.Menu)
        {
            return;
        }
        game.Click("PlayButton");
        game.CloseAd();
        Assert.True(game.RunUntil(() => game.ActiveScene == StackyardGame.LevelSceneIndex, 5));
        game.Click("PlayButton");
        if (screen == Screen.Level)
        {
            return;
        }
        var gameManager = game.World.FindObjectOfType<GameManager>()!;
        if (screen == Screen.Lose)
        {
            foreach (var cell in game.World.FindGameObjectsWithTag(TilesHolder.GroundTileTag))
            {
                cell.Tag = GameObject.UntaggedTag;
            }
            gameManager.InvokeRetryGame();
            game.Test.Run(1);
            return;
        }
        gameManager.InvokeWinGame();
        Assert.True(game.RunUntil(() => game.World.Ui.FindButton("MapsButton") is not null, 5));
        game.Test.Run(1);
        if (screen == Screen.Maps)
        {
            game.Click("MapsButton");
        }
    }

    /// <summary>
    /// The captions and buttons of the game's own UI, drawn before the banner, that the banner overlaps; and the
    /// buttons that overlap one another (made room for, they must not have been pushed into their neighbours).
    /// </summary>
    private static (List<string> Covered, List<string> Crowded) Collisions(GameAdsFixture game)
    {
        var items = new List<UiDrawItem>();
        game.World.Ui.BuildDrawList(items);
        var banner = items.FindIndex(item => item.Source.GameObject == game.Banner!.GameObject);
        Assert.True(banner >= 0, "The banner is not drawn.");
        var covered = new List<string>();
        var buttons = new List<UiDrawItem>();
        for (var i = 0; i < banner; i++)
        {
            var item = items[i];
            var isCaption = item is { Kind: UiDrawKind.Text, Text.Length: > 0 };
            var isButton = item.Kind == UiDrawKind.Image && item.Source.GameObject.GetComponent<Button>() is not null;
            if (isButton)
            {
                buttons.Add(item);
            }
            if ((isCaption || isButton) && GameAdsFixture.Overlaps(item.Rect, items[banner].Rect))
            {
                covered.Add(isCaption ? $"\"{item.Text}\"" : item.Source.GameObject.Name);
            }
        }
        var crowded = new List<string>();
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                if (GameAdsFixture.Overlaps(buttons[i].Rect, buttons[j].Rect))
                {
                    crowded.Add(buttons[i].Source.GameObject.Name + " and " + buttons[j].Source.GameObject.Name);
                }
            }
        }
        return (covered, crowded);
    }
}
