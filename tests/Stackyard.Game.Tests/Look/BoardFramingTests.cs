using System.Numerics;
using Stackyard.Engine;
using Stackyard.Game.Tests.Ads.Placements;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Look;

/// <summary>
/// The level's framing on a crowded board: at portrait and landscape screens, with the level's banner and without,
/// every cell and the top of every stack lies in the free area, under the top bar and the banner; a landscape screen
/// turns the view; and a free cell covered by the stack in front shows its marker while an open one does not.
/// </summary>
public sealed class BoardFramingTests
{
    public static TheoryData<AdsProfile, int, int> Screens => new()
    {
        { AdsProfile.Test, 540, 960 },
        { AdsProfile.Test, 400, 900 },
        { AdsProfile.Test, 1280, 720 },
        { AdsProfile.Test, 900, 700 },
        { AdsProfile.NoFill, 540, 960 },
        { AdsProfile.NoFill, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_crowded_board_stays_in_the_free_area_at_every_screen(AdsProfile ads, int width, int height)
    {
        using var game = new GameAdsFixture(ads);
        EnterLevel(game, withBanner: ads == AdsProfile.Test);
        CrowdedBoard.Fill(game.World, leaveFree: 2);
        game.World.Device.SetScreen(width, height, 0);
        game.Test.Run(1);

        var camera = game.World.MainCamera!;
        var framing = camera.GameObject.RequireComponent<BoardFraming>();
        Assert.Equal(width > height, framing.IsTurned);
        var free = framing.FreeArea;
        var bar = game.RectOf("TopBar");
        Assert.True(free.Max.Y <= bar.Y, $"The free area {free} reaches into the top bar {bar}.");
        if (game.Banner is { } banner)
        {
            Assert.True(free.Max.Y <= game.World.Ui.ScreenRectOf(banner.GameObject).Y);
        }
        foreach (var cell in game.World.FindObjectsOfType<BoxCollider>().Where(c => c.IsTrigger && c.GameObject.Name.StartsWith("Cell ", StringComparison.Ordinal)))
        {
            AssertInside(camera, free, cell.Transform.Position + new Vector3(0, TilesHolder.TileStep, 0), cell.GameObject.Name);
        }
        foreach (var holder in game.World.FindObjectOfType<PlacedHolders>()!.Holders)
        {
            AssertInside(camera, free, holder.Transform.Position + new Vector3(0, TilesHolder.TileStep * holder.tiles.Count, 0), "the top of a stack");
        }
    }

    [Fact]
    public void The_framing_follows_the_top_bar_as_the_screen_and_the_banner_change()
    {
        using var game = new GameAdsFixture();
        EnterLevel(game, withBanner: true);
        var framing = game.World.MainCamera!.GameObject.RequireComponent<BoardFraming>();
        AssertTopUnderBar("the level began");
        foreach (var (width, height) in new[] { (900, 700), (540, 960) })
        {
            game.World.Device.SetScreen(width, height, 0);
            game.Test.Run(1);
            AssertTopUnderBar($"the screen became {width}x{height}");
        }
        AdsManager.Live!.FncHideBanner();
        game.Test.Run(1);
        Assert.Null(game.Banner);
        AssertTopUnderBar("the banner was hidden and the bar moved home");

        // The free area is measured again only on notices: each state must have been heard, not found by a frame's look.
        void AssertTopUnderBar(string when)
        {
            var margin = framing.Margin * MathF.Min(game.World.Device.ScreenWidth, game.World.Device.ScreenHeight);
            Assert.True(MathF.Abs(game.RectOf("TopBar").Y - margin - framing.FreeArea.Max.Y) < 0.01f,
                $"After {when} the free area {framing.FreeArea} does not end a margin under the top bar {game.RectOf("TopBar")}.");
        }
    }

    [Fact]
    public void A_free_cell_behind_a_tall_stack_is_marked_and_an_open_one_is_not()
    {
        using var game = new GameAdsFixture();
        EnterLevel(game, withBanner: true);
        var markers = game.World.FindObjectOfType<FreeCellMarkers>()!;
        var cells = game.World.FindGameObjectsWithTag(TilesHolder.GroundTileTag);
        Assert.All(cells, cell => Assert.False(markers.IsMarked(cell.Transform), cell.Name + " is marked on an open board."));

        CrowdedBoard.Fill(game.World, leaveFree: 1);
        // The level's own starting stacks are short; grown as tall as the rest, every stack hides the cell behind it.
        var placed = game.World.FindObjectOfType<PlacedHolders>()!.Holders;
        foreach (var holder in placed)
        {
            holder.SpawnTiles(Math.Max(0, CrowdedBoard.StackHeight - holder.tiles.Count));
        }
        game.Test.Step(2);
        var kept = Assert.Single(game.World.FindGameObjectsWithTag(TilesHolder.GroundTileTag));
        Assert.Equal("Cell 2,1", kept.Name);
        Assert.True(markers.IsMarked(kept.Transform), "The free cell behind the stack on Cell 2,2 is not marked.");

        // With the stack in front gone, the cell is in plain view; the freed cell in front is now the hidden one.
        var inFront = placed.Single(h => h.groundTile?.GameObject.Name == "Cell 2,2");
        inFront.ClearAway();
        game.Test.Step(2);
        Assert.False(markers.IsMarked(kept.Transform), "Cell 2,1 is marked with nothing in front of it.");
        Assert.True(markers.IsMarked(inFront.groundTile!), "Cell 2,2, behind the stack on Cell 2,3, is not marked.");
    }

    private static void EnterLevel(GameAdsFixture game, bool withBanner)
    {
        game.Click("PlayButton");
        if (withBanner)
        {
            game.CloseAd();
        }
        Assert.True(game.RunUntil(() => game.ActiveScene == StackyardGame.LevelSceneIndex, 10));
        game.Click("PlayButton");
        Assert.True(game.RunUntil(() => game.World.FindObjectOfType<PlacedHolders>() is { Count: > 0 } && (!withBanner || game.Banner is not null), 10));
        game.Test.Run(1);
    }

    private static void AssertInside(Camera camera, UiScreenRect free, Vector3 point, string what)
    {
        var screen = camera.WorldToScreenPoint(point);
        Assert.True(free.Contains(new Vector2(screen.X, screen.Y)), $"{what} at ({screen.X:0}, {screen.Y:0}) is outside the free area {free}.");
    }
}
