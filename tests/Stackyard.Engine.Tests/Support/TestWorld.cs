using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Support;

/// <summary>
/// A fresh world with virtual clocks and its own data folder, for one test. Frames advance only when the test
/// steps them; the wall clock is a <see cref="FakeTimeProvider"/> that moves with real frame time. Thread checks
/// are on, as in a development build, so a world-changing call from another thread fails the test.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <param name="holdClockForTasks">As <see cref="WorldOptions.HoldClockForTasks"/>: how long a frame waits for outside work, as a virtual-clock run does.</param>
    public TestWorld(int seed = 1, bool development = false, string? dataFolder = null, FakeTimeProvider? clock = null, TimeSpan holdClockForTasks = default)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        Directory.CreateDirectory(DataFolder);
        Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 12, 22, 12, 0, 0, TimeSpan.Zero));
        World = new GameWorld(new WorldOptions
        {
            DataFolder = DataFolder,
            WallClock = Clock,
            RandomSeed = seed,
            IsDevelopmentBuild = development,
            CheckThreadAccess = true,
            HoldClockForTasks = holdClockForTasks,
        });
        World.Log.AddSink(Log);
    }

    public GameWorld World { get; }

    public FakeTimeProvider Clock { get; }

    public MemoryLogSink Log { get; } = new();

    public string DataFolder { get; }

    private bool OwnsFolder { get; }

    /// <summary>Runs frames of <paramref name="seconds"/> real time each; the wall clock moves along.</summary>
    public void Step(int frames = 1, double seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(seconds));
            World.Tick(seconds);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds, double frameSeconds = FrameSeconds)
    {
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        Step(Math.Max(1, frames), frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var frames = (int)(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public void PointerDown(Vector2 screen)
    {
        World.Input.MovePointer(screen);
        World.Input.SetPointerHeld(true);
        Step();
    }

    public void PointerMove(Vector2 screen)
    {
        World.Input.MovePointer(screen);
        Step();
    }

    public void PointerUp()
    {
        World.Input.SetPointerHeld(false);
        Step();
    }

    /// <summary>A full press at one point, then release on the next frame.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp();
    }

    public void PressKey(Key key)
    {
        World.Input.KeyDown(key);
        Step();
        World.Input.KeyUp(key);
    }

    public void Dispose()
    {
        World.End();
        if (OwnsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
