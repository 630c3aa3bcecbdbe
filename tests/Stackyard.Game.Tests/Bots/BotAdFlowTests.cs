using System.Text.RegularExpressions;
using Stackyard.Game.Tests.Shared;
using Stackyard.Sdk.Firebase;
using Stackyard.Sdk.Simulation;

namespace Stackyard.Game.Tests.Bots;

/// <summary>
/// The fast bot on a virtual clock that waits for the services, as the program's <c>--headless --virtual-clock</c>
/// does, meets the whole ad flow of a window run, and a seed repeats it line for line.
/// </summary>
public sealed class BotAdFlowTests
{
    private static readonly TimeSpan Hold = TimeSpan.FromSeconds(10);

    [Fact]
    public void The_bot_answers_consent_meets_the_greeting_ad_and_a_seed_repeats_the_ad_sequence()
    {
        var first = Play(seed: 1);
        var second = Play(seed: 1);

        foreach (var line in new[]
        {
            "Google Mobile Ads consent updated: Obtained",
            "---------------------------------------------------------------------- Google Mobile Ads initialization complete.",
            "Showing app open ad.",
            "Closed app open ad",
        })
        {
            Assert.Contains(line, first.Lines);
        }
        Assert.DoesNotContain(first.Lines, l => l.StartsWith("Failed to gather consent", StringComparison.Ordinal));
        Assert.True(first.AdsSeen >= 3, $"{first.AdsSeen} ads seen.");
        Assert.Equal(first.AdsSeen, second.AdsSeen);
        Assert.Equal(first.Lines, second.Lines);
    }

    /// <summary>A line as a seed repeats it: a fetch's time is the wall clock's, so two runs may differ by a second.</summary>
    private static string WithoutWallTime(string line) =>
        Regex.Replace(line, @"\d{2}/\d{2}/\d{4} \d{2}:\d{2}:\d{2} [+-]\d{2}:\d{2}", "<time>");

    private static (List<string> Lines, int AdsSeen) Play(int seed)
    {
        var folder = Directory.CreateTempSubdirectory("stackyard-botflow-").FullName;
        // No pacing, so both levels' interstitials (Play and Next) are part of the flow a seed must repeat.
        File.WriteAllText(Path.Combine(folder, "remote-config.json"),
            """{"FullpageAdCooldownSeconds": 0, "FullpageAdGapAfterAppOpenSeconds": 0, "AdFreeOpeningLevels": 0}""");
        try
        {
            using var test = GameTestWorld.Create(seed, development: true, dataFolder: folder, holdClockForTasks: Hold);
            var services = new RemoteServices(new RemoteServicesOptions { DataFolder = folder }, test.World.Log);
            StackyardGame.Install(test.World, AdSdkSuite.Install(test.World, new AdSdkOptions { Seed = seed }), services);
            // Three levels: an interstitial that loads only after Play's wait is not shown over the level but kept,
            // and the next Next shows it.
            var session = new BotSession(test.World, levels: 3, seed);
            for (var frame = 0; frame < BotSession.DefaultFrameCap && !session.Finished; frame++)
            {
                session.BeforeFrame();
                test.Step();
            }
            Assert.True(session.Finished, session.Summary());
            Assert.True(services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10)));
            return ([.. test.Log.Lines.Select(l => WithoutWallTime(l.Message.Replace(folder, "<data>", StringComparison.Ordinal)))],
                session.AdsSeen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
