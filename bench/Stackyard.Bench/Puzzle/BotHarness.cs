/*
 * Has a greedy bot play seeded games at three levels and prints one line of totals for each level.
 * Every game gets its own world, and its seed goes to both world and bot, so each level is played
 * with the same seeds. The bot acts before each tick until its outcome is settled or the frame cap
 * is reached.
 */
using System.Diagnostics;

/// <summary>Seeded greedy-bot games per level: win rate, drops, and simulated game-seconds per wall-second.</summary>
public static class BotHarness
{
    /// <summary>
    /// 72,000 frames; a game still being played at that point counts as neither won nor lost.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 20;

    public static void Run(string[] args)
    {
        var games = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100;
        foreach (var level in new[] { 1, 5, 10 })
        {
            var wins = 0;
            var losses = 0;
            var drops = 0;
            long frames = 0;
            var clock = Stopwatch.StartNew();
            for (var seed = 1; seed <= games; seed++)
            {
                using var game = new LevelWorld(seed, level);
                var bot = new GreedyBot(game.World, seed);
                var played = 0;
                while (bot.Outcome == BotOutcome.Playing && played < MaxFrames)
                {
                    bot.BeforeFrame();
                    game.World.Tick(LevelWorld.Frame);
                    played++;
                }
                frames += played;
                drops += bot.Drops;
                wins += bot.Outcome == BotOutcome.Won ? 1 : 0;
                losses += bot.Outcome == BotOutcome.Lost ? 1 : 0;
            }
            var gameSeconds = frames * LevelWorld.Frame;
            // Unfinished games are the remainder: 100 games with 90 won and 7 lost leave 3. The
            // wall time includes building each world.
            Console.WriteLine(
                $"level {level}: {wins}/{games} won, {losses} lost, {games - wins - losses} unfinished; " +
                $"{(double)drops / games:F1} drops and {gameSeconds / games:F0} game-s per game; " +
                $"{gameSeconds / clock.Elapsed.TotalSeconds:F0} game-s per wall-s");
        }
    }
}
