/*
 * Runs the bot through whole sessions in a simulated world and checks how each can end: all levels
 * played, a level cut off by the frame cap, or a stall when there is no menu to start from. Each
 * test creates a world and a session and hands both to Run, which steps them together until the
 * session reports itself finished.
 */
using Stackyard.Game.Tests.Shared;

namespace Stackyard.Game.Tests.Bots;

public sealed class BotSessionTests
{
    /// <summary>
    /// 60 * 60 * 30 is 108,000 frames. The bound turns a session that never finishes into a failed
    /// assert instead of an endless test.
    /// </summary>
    private const int FrameLimit = 60 * 60 * 30;

    [Fact]
    public void Session_plays_two_levels_from_the_splash_and_moves_on_after_each_end()
    {
        using var test = GameTestWorld.Create(seed: 4);
        StackyardGame.Install(test.World, GameTestWorld.AdSdks(test.World));
        var session = new BotSession(test.World, levels: 2, seed: 4);
        var announced = new List<BotLevelResult>();
        session.LevelEnded += announced.Add;

        Run(test, session);

        Assert.Null(session.Stalled);
        Assert.Equal(2, session.Results.Count);
        Assert.Equal(session.Results, announced);
        Assert.All(session.Results, result =>
        {
            Assert.Contains(result.Outcome, new[] { BotOutcome.Won, BotOutcome.Lost });
            Assert.True(result.Drops > 0);
            Assert.True(result.GameSeconds > 0);
        });
        var (first, second) = (session.Results[0], session.Results[1]);
        Assert.Equal(1, first.Level);
        // A win leads on to level 2, while a loss plays level 1 again, so the expected number
        // depends on how the first level ended.
        Assert.Equal(first.Outcome == BotOutcome.Won ? 2 : 1, second.Level);
        Assert.StartsWith($"Level {second.Level}: ", second.ToString());
        Assert.StartsWith("Bot played 2 of 2 levels", session.Summary());
    }

    [Fact]
    public void Level_cut_off_by_the_frame_cap_is_reported_unfinished_and_ends_the_session()
    {
        using var test = GameTestWorld.Create();
        StackyardGame.Install(test.World, GameTestWorld.AdSdks(test.World));
        var session = new BotSession(test.World, levels: 3, seed: 1, frameCap: 30);

        Run(test, session);

        // Three levels were asked for, but the cut-off one must be the only result.
        var result = Assert.Single(session.Results);
        Assert.Equal(BotOutcome.Playing, result.Outcome);
        Assert.Contains("unfinished", result.ToString());
        // The cut can come in the middle of a drag, so the bot must let go of the pointer.
        Assert.False(test.World.Input.PointerHeld);
    }

    [Fact]
    public void Session_without_a_main_menu_stops_as_stalled()
    {
        // The game is not installed in this world, so the bot finds no menu.
        using var test = GameTestWorld.Create();
        var session = new BotSession(test.World, levels: 1, seed: 1);

        Run(test, session);

        Assert.Empty(session.Results);
        Assert.NotNull(session.Stalled);
        Assert.Contains("stopped", session.Summary());
    }

    private static void Run(TestWorld test, BotSession session)
    {
        for (var frame = 0; frame < FrameLimit && !session.Finished; frame++)
        {
            // The bot acts before the step so that its input belongs to the frame about to run.
            session.BeforeFrame();
            test.Step();
        }
        Assert.True(session.Finished);
    }
}
