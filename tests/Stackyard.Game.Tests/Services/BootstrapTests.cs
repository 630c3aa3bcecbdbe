/*
 * Checks the order in which the bootstrap brings up the services: a delay, the dependency check,
 * the start methods, then the handlers and their fetch of remote values. If the check fails, start
 * methods and fetch are skipped, but the saved records are loaded and the ad networks start. The
 * tests follow this through log lines and counters, using Settle or SettleFetch where work goes on
 * in the background. One folder per test holds the saved data, so two runs on it act as a restart.
 */
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;
using VelmorScripts;

namespace Stackyard.Game.Tests.Services;

public sealed class BootstrapTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-services-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    [Fact]
    public void The_dependency_check_waits_half_a_second_after_the_start()
    {
        using var run = new ServicesWorld(_folder, "{}");
        run.Test.Run(0.45);
        // Game time stands still during this sleep, while background work gets real time to
        // finish. A missing log line is then due to the delay and not to a slow worker.
        Thread.Sleep(50);
        run.Test.Step();
        Assert.Equal(0, run.Logged("Firebase status available"));
        Assert.True(run.Settle(() => run.Logged("Firebase status available") == 1));
        Assert.True(run.World.Time.RealTime >= 0.5);
    }

    [Fact]
    public void A_delay_of_zero_asks_for_the_check_in_the_frame_of_the_start()
    {
        // Settling before 0.5 s of game time shows that the usual delay was left out.
        using var run = new ServicesWorld(_folder, "{}", bootstrap: b => b.initializationDelay = 0);
        Assert.True(run.Settle(() => run.Logged("Firebase status available") == 1));
        Assert.True(run.World.Time.RealTime < 0.5);
    }

    /// <summary>
    /// The first row has services that report themselves missing, the second has none at all. Both
    /// must end in the same status.
    /// </summary>
    public static TheoryData<bool, DependencyStatus?> Unavailable => new()
    {
        { true, DependencyStatus.UnavailableMissing },
        { false, null },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void Unavailable_services_still_load_the_saved_records_and_start_the_networks(bool withServices, DependencyStatus? forced)
    {
        // The first run saves ads off and the id 7001, and must be closed before the next one
        // opens the folder.
        using (var first = new ServicesWorld(_folder, """{"IsAdsOn": false, "UnityAppId": "7001"}"""))
        {
            first.SettleFetch();
        }
        var started = 0;
        // The new remote value turns ads on. Since it cannot be fetched, ads off and 7001 at the
        // end can only come from the saved record.
        using var run = new ServicesWorld(_folder, """{"IsAdsOn": true}""", withServices: withServices,
            options: o => o with { ForcedDependencyStatus = forced }, bootstrap: b => b.FirebaseStartMethods.AddListener(() => started++));
        Assert.True(run.Settle(() => run.NetworkStarts == 1));
        var status = forced ?? DependencyStatus.UnavailableMissing;
        Assert.Equal(1, run.Logged("Velmor:  Could not resolve all Firebase dependencies: " + status));
        Assert.Equal(0, started);
        Assert.Equal(0, run.Logged("FirebaseRemoteConfigHandler.Initialize()"));
        Assert.False(run.Manager.IsAdsAllowedInFirebase);
        Assert.Equal("7001", run.Manager.ClsUnity.AppId);
    }

    [Fact]
    public void A_failing_start_method_spares_the_rest_and_the_handlers_still_start()
    {
        var calls = new List<int>();
        using var run = new ServicesWorld(_folder, "{}", bootstrap: b =>
        {
            // The middle method throws, so 1 and 3 in the list show that the failure stops neither
            // the later method nor the handlers.
            b.FirebaseStartMethods.AddListener(() => calls.Add(1));
            b.FirebaseStartMethods.AddListener(() => throw new InvalidOperationException("start method fails"));
            b.FirebaseStartMethods.AddListener(() => calls.Add(3));
        });
        run.SettleFetch();
        Assert.Equal([1, 3], calls);
        Assert.Equal(1, run.Logged("FirebaseRemoteConfigHandler.Initialize()"));
    }

    [Fact]
    public void A_second_bootstrap_runs_its_own_start_without_a_second_fetch_and_the_first_stays_across_scene_loads()
    {
        using var run = new ServicesWorld(_folder, "{}");
        var first = run.Bootstrap;
        var copy = run.World.CreateObject("Copy").AddComponent<FirebaseManager>();
        // Set before the next frame, so the copy starts with the handlers of the first.
        copy.FirebasePluginHandlers = first.FirebasePluginHandlers;
        var copyStarted = 0;
        copy.FirebaseStartMethods.AddListener(() => copyStarted++);
        run.SettleFetch();
        // Gives the copy time to get through its own delay and check, so that a second fetch would
        // have shown up by now.
        run.Test.Run(2);
        Assert.Same(first, FirebaseManager.Instance);
        Assert.Equal(2, run.Logged("Firebase status available"));
        Assert.Equal(1, copyStarted);
        // The handlers it shares with the first were started already; a second start adds nothing.
        Assert.Equal(1, run.Logged("FetchDataAsync().Fetching data..."));
        run.World.Scenes.LoadScene(1);
        run.Test.Step(2);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void Returning_to_the_splash_places_no_second_bootstrap()
    {
        using var run = new ServicesWorld(_folder, "{}");
        run.SettleFetch();
        run.World.Scenes.LoadScene(1);
        run.Test.Step(2);
        run.World.Scenes.LoadScene(0);
        run.Test.Step(2);
        // Inactive objects are included, so a duplicate that was only switched off would be found
        // as well.
        var all = run.World.FindObjectsOfType<FirebaseManager>(includeInactive: true);
        Assert.Single(all);
    }
}
