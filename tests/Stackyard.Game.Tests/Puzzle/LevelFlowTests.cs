/*
 * Checks how a level is opened, won, lost and kept between runs of the program. Most state is
 * reached through the GameManager of a LevelFixture, followed by enough simulated time for delayed
 * panels to appear. Tests of persistence open two fixtures one after the other on the same
 * temporary folder: the first writes and is disposed, and the second gets no level number, so it
 * shows what was really stored.
 */
using Stackyard.Engine;

namespace Stackyard.Game.Tests.Puzzle;

public sealed class LevelFlowTests
{
    /// <summary>
    /// The values cover zero, a negative number, one just above a hundred thousand and the largest
    /// int. Each falls back to level 1, whose slider maximum is 100.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(100001)]
    [InlineData(int.MaxValue)]
    public void An_unusable_stored_level_starts_level_1_with_one_warning(int stored)
    {
        using var fixture = new LevelFixture(level: stored);

        Assert.Equal(1, fixture.GameManager.levelNo);
        Assert.Equal(100f, fixture.GameManager.slider!.MaxValue);
        Assert.Equal(1, fixture.Test.Log.CountLevel(LogLevel.Warning));
    }

    [Fact]
    public void A_hand_edited_settings_file_does_not_stop_the_level()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The text is broken JSON that also gives the level as a word, so neither the file's
        // syntax nor its value can be used.
        File.WriteAllText(Path.Combine(folder, KeyValueStore.FileName), "{\"Level\": {\"string\": \"seven\"}, oops");
        using var fixture = new LevelFixture(dataFolder: folder);

        Assert.Equal(1, fixture.GameManager.levelNo);
        Assert.Equal("Level 1", fixture.GameManager.levelText!.Text);
    }

    [Fact]
    public void Next_stores_the_level_and_a_restarted_program_opens_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
        // The inner block disposes the first world before the second one opens the same folder.
        using (var first = new LevelFixture(level: 3, dataFolder: folder))
        {
            first.GameManager.Next();
            first.Test.Step(2);
            Assert.Equal(4, first.GameManager.levelNo);
        }
        // No level is passed, as that would overwrite the stored 4 that this run has to read.
        using var second = new LevelFixture(dataFolder: folder);

        Assert.Equal("Level 4", second.GameManager.levelText!.Text);
        // The maximum grows with the level: 100 on level 1 and 130 on level 4.
        Assert.Equal(130f, second.GameManager.slider!.MaxValue);
        Assert.Equal("130", second.GameManager.maxValueText!.Text);
    }

    /// <summary>
    /// An increase of 100 meets the maximum of level 1 exactly, and 150 would pass it by 50; both
    /// must end at 100 and win.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(150f)]
    public void Reaching_the_maximum_wins_and_a_larger_increase_is_capped(float increase)
    {
        using var fixture = new LevelFixture();
        var gameManager = fixture.GameManager;
        gameManager.incrementAmount = increase;

        gameManager.IncreaseLevelSlider();
        // The slider needs its own increase time, and the further 1.1 seconds cover the delay
        // before the win panel shows.
        fixture.Test.Run(LevelScene.SliderIncreaseTime + 1.1);

        Assert.Equal(100f, gameManager.slider!.Value);
        Assert.True(gameManager.win);
        Assert.True(gameManager.winPanel!.ActiveSelf);
        Assert.Equal("100", gameManager.sliderValueText!.Text);
    }

    [Fact]
    public void The_board_full_loss_shows_only_while_the_board_is_still_full_and_the_level_not_won()
    {
        using var fixture = new LevelFixture();
        fixture.ClearBoard();
        var gameManager = fixture.GameManager;

        // The cleared board has free cells, so the scheduled loss finds nothing to show when its
        // delay is over.
        gameManager.Retry();
        fixture.Test.Run(1.1);
        Assert.False(gameManager.retryPanel!.ActiveSelf);

        // Taking the free-cell tag off the cells makes the board count as full without placing a
        // single holder.
        foreach (var cell in fixture.World.FindGameObjectsWithTag(TilesHolder.GroundTileTag))
        {
            cell.Tag = GameObject.UntaggedTag;
        }
        // This time the loss comes from the checker, which finds no free cell.
        fixture.Checker.CheckEmptyGround();
        fixture.Test.Run(1.1);
        Assert.True(gameManager.retryPanel.ActiveSelf);
        // Two losses were attempted but only the one on the full board leaves a log line.
        Assert.Equal(1, fixture.Test.Log.Count("Retry"));
    }

    [Fact]
    public void A_loss_scheduled_before_a_win_is_not_shown()
    {
        using var fixture = new LevelFixture();
        // The board is made full first, so that only the win can hold back the loss.
        foreach (var cell in fixture.World.FindGameObjectsWithTag(TilesHolder.GroundTileTag))
        {
            cell.Tag = GameObject.UntaggedTag;
        }
        var gameManager = fixture.GameManager;

        // The loss is scheduled before the win, and its delay runs out after it; the win has to be
        // looked at when the delay ends.
        gameManager.Retry();
        gameManager.Win();
        fixture.Test.Run(1.1);

        Assert.False(gameManager.retryPanel!.ActiveSelf);
        Assert.True(gameManager.winPanel!.ActiveSelf);
    }

    /// <summary>
    /// The moment at which the first run is closed, with the expected stored level and map item
    /// given beside it in the test data.
    /// </summary>
    public enum ClosedOn
    {
        WinPanel,
        MapsPanel,
        AfterNext,
        BeforeWinning,
    }

    /// <summary>Closing the game anywhere after a win keeps it: the next level and the won map item, each exactly once.</summary>
    [Theory]
    [InlineData(ClosedOn.WinPanel, 4, true)]
    [InlineData(ClosedOn.MapsPanel, 4, true)]
    [InlineData(ClosedOn.AfterNext, 4, false)]
    [InlineData(ClosedOn.BeforeWinning, 3, false)]
    public void Closing_the_game_after_a_win_keeps_the_next_level_and_the_map_item(ClosedOn closedOn, int storedLevel, bool firstItemUnlocked)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
        using (var first = new LevelFixture(level: 3, dataFolder: folder))
        {
            var gameManager = first.GameManager;
            if (closedOn != ClosedOn.BeforeWinning)
            {
                // One increase by the whole maximum fills the slider, so a single call wins the
                // level.
                gameManager.incrementAmount = gameManager.slider!.MaxValue;
                gameManager.IncreaseLevelSlider();
                first.Test.Run(LevelScene.SliderIncreaseTime + 1.1);
                Assert.True(gameManager.winPanel!.ActiveSelf);
            }
            if (closedOn == ClosedOn.MapsPanel)
            {
                gameManager.MyNext();
                first.Test.Step();
            }
            // Going on with Next after the win leaves the stored level at 4, not 5, and the first
            // map item locked.
            if (closedOn == ClosedOn.AfterNext)
            {
                gameManager.Next();
            }
            // Tells the world that the program is quitting, so anything saved at that moment is
            // written before the second run reads the folder.
            first.World.NotifyQuit();
        }
        using var second = new LevelFixture(dataFolder: folder);

        Assert.Equal(storedLevel, second.GameManager.levelNo);
        Assert.Equal(firstItemUnlocked, second.GameManager.so_Maps[0].DB.IsUnlocked);
        // The second item stays locked in all cases, which shows that one win never unlocks two
        // items.
        Assert.False(second.GameManager.so_Maps[1].DB.IsUnlocked);
    }
}
