using System.Diagnostics;
using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>Runs frames with no window, no drawing and no sound: on the virtual clock as fast as it can, or paced in real time.</summary>
internal sealed class HeadlessHost(GameWorld world, HostSettings settings)
{
    public int Run()
    {
        var options = settings.Options;
        var meter = new FrameRateMeter();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frames = 0;
        while (ProcessSignals.QuitSignal is null && !world.Device.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            double delta;
            if (options.VirtualClock)
            {
                delta = HostSettings.VirtualFrameSeconds;
            }
            else
            {
                PaceToTargetFrameRate(clock, last);
                var now = clock.Elapsed.TotalSeconds;
                delta = Math.Min(now - last, HostSettings.MaxFrameSeconds);
                last = now;
            }
            settings.Bot?.BeforeFrame();
            delta = settings.Replay?.BeforeTick(delta) ?? delta;
            world.Tick(delta);
            settings.Replay?.AfterTick();
            frames++;
            if (settings.StateFile is { } stateFile)
            {
                // Only the state file shows the rate; a bot run's million frames need not read the clock for it.
                meter.Frame();
                stateFile.FramesPerSecond = meter.FramesPerSecond;
                stateFile.AfterFrame();
            }
        }
        if (ProcessSignals.QuitSignal is { } signal)
        {
            world.Log.Info($"{signal} received: quitting as the window's close does");
        }
        settings.Replay?.BeforeWorldEnds();
        world.End();
        world.Log.Info($"Headless run ended after {frames} frames ({world.Time.RealTime:0.###} s of game time).");
        return 0;
    }

    private void PaceToTargetFrameRate(Stopwatch clock, double lastFrame)
    {
        var target = world.Time.TargetFrameRate;
        if (target <= 0)
        {
            return;
        }
        var wait = lastFrame + 1.0 / target - clock.Elapsed.TotalSeconds;
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
