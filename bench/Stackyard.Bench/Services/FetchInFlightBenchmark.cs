/*
 * Builds two splash worlds through SplashWorld and measures a tick of each. One has no service
 * address and is ready when its fetch has succeeded; the other talks to SilentService and is ready
 * when a configuration request has arrived there and hangs. Both go through the static
 * GameContext, so each benchmark selects its world before ticking. Cleanup lets the hanging
 * requests go and then disposes the services.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Stackyard.Engine;
using Stackyard.Sdk.Firebase;
using VelmorAdScripts;

/// <summary>
/// One frame of the splash with the service bootstrap, once while its remote configuration fetch is out (the
/// service never answers) and once after the fetch is over: the fetch runs off the main thread, so the two should
/// cost the same.
/// </summary>
[MemoryDiagnoser]
public class FetchInFlightBenchmark
{
    private GameWorld _idle = null!;
    private GameWorld _inFlight = null!;
    private readonly SilentService _silent = new();
    private readonly List<RemoteServices> _services = [];

    [GlobalSetup]
    public void Setup()
    {
        _idle = SplashWorld(remote: null, done: services => services.RemoteConfig.Info.LastFetchStatus == LastFetchStatus.Success);
        _inFlight = SplashWorld(remote: FakeAddress, done: _ => _silent.ConfigRequests > 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Released before the disposal, so that a fetch still waiting in the handler can end and
        // does not hold up the shutdown.
        _silent.Release();
        foreach (var services in _services)
        {
            services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        }
    }

    [Benchmark(Baseline = true, Description = "splash frame, fetch over")]
    public void FetchOver()
    {
        // Setup leaves the other world in the context, so the world to be ticked has to be put
        // back here.
        GameContext.World = _idle;
        _idle.Tick(1.0 / 60);
    }

    [Benchmark(Description = "splash frame, fetch in flight")]
    public void FetchInFlight()
    {
        GameContext.World = _inFlight;
        _inFlight.Tick(1.0 / 60);
    }

    private const string FakeAddress = "http://bench.test/";

    private GameWorld SplashWorld(string? remote, Func<RemoteServices, bool> done)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-fetch-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before the services are created on the same folder, so the file is there from
        // their first read.
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), """{"IsAdsOn": true}""");
        var world = new GameWorld(new WorldOptions { DataFolder = folder, RandomSeed = 1 });
        GameContext.World = world;
        // The one-hour timeouts keep the unanswered request pending for the whole measurement; a
        // shorter limit could end the fetch midway and turn this into the other case.
        var services = new RemoteServices(new RemoteServicesOptions
        {
            DataFolder = folder,
            ServicesAddress = remote,
            Transport = remote is null ? null : _silent,
            Timeouts = new ServicesClientTimeouts { Attempt = TimeSpan.FromHours(1), Total = TimeSpan.FromHours(1) },
        }, world.Log);
        _services.Add(services);
        GameContext.RemoteServices = services;
        AdsAssets.Register(world);
        world.Scenes.Register(new BootstrapScene());
        world.Scenes.LoadScene(0);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Both conditions must hold: the fetch has reached the wanted state and the world's clock
        // has reached 2 seconds, which puts the first moments of the scene behind both worlds.
        while (!done(services) || world.Time.RealTime < 2)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException("The fetch did not reach the state to measure.");
            }
            world.Tick(1.0 / 60);
            // The ticks simulate time but the fetch runs in real time, so the loop yields a
            // millisecond per frame for it to progress.
            Thread.Sleep(1);
        }
        return world;
    }

    private sealed class BootstrapScene : ISceneBuilder
    {
        public string Name => "Splash";

        public void Build(GameWorld world)
        {
            // The value is discarded; the property is read for what its getter does, ahead of
            // building the bootstrap.
            _ = AdsManager.Instance;
            SplashScene.BuildServiceBootstrap(world);
        }
    }

    /// <summary>A service that is up but never answers a configuration fetch.</summary>
    private sealed class SilentService : HttpMessageHandler
    {
        /// <summary>
        /// Asynchronous continuations keep the waiting requests from resuming inside the Release
        /// call, on the thread that cleans up.
        /// </summary>
        private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _configRequests;

        /// <summary>
        /// Written by request threads and polled by the setup loop, hence the volatile read here
        /// and the interlocked increment there.
        /// </summary>
        public int ConfigRequests => Volatile.Read(ref _configRequests);

        public void Release() => _release.TrySetResult();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri!.AbsolutePath == "/v1/config")
            {
                // Counted before the wait, so a count above zero means that a request is already
                // in flight.
                Interlocked.Increment(ref _configRequests);
                await _release.Task.WaitAsync(cancellationToken);
                return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
            }
            if (request.RequestUri.AbsolutePath == "/v1/push/stream")
            {
                await _release.Task.WaitAsync(cancellationToken);
            }
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{}") };
        }
    }
}
