/*
 * Lets a seeded bot play whole levels frame by frame and checks the stacks after each step, until
 * the level is won or lost.
 */
using Stackyard.Engine;

namespace Stackyard.Game.Tests.Puzzle;

public sealed class BotPlayTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    public void Bot_levels_keep_the_stack_invariants_and_end_in_a_win_or_a_loss(int seed, int level)
    {
        using var fixture = new LevelFixture(seed, level);
        var bot = new GreedyBot(fixture.World, seed);
        var frames = 0;
        // The cap of 72,000 frames makes an endless game fail the outcome check below and not hang
        // the run.
        while (bot.Outcome == BotOutcome.Playing && frames < 60 * 60 * 20)
        {
            bot.BeforeFrame();
            fixture.Test.Step();
            frames++;
            foreach (var holder in fixture.World.FindObjectsOfType<TilesHolder>(includeInactive: true))
            {
                // The spawn point rises 0.25 per tile, so four tiles put it at 1.
                Assert.Equal(0.25f * holder.tiles.Count, holder.spawnPoint!.LocalPosition.Y, 4);
            }
            if (fixture.Checker.IsChainRunning)
            {
                Assert.Empty(fixture.World.FindObjectsOfType<TileController>(includeInactive: true));
            }
        }
        Assert.NotEqual(BotOutcome.Playing, bot.Outcome);
        Assert.True(bot.Drops > 0);
    }
}
