using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stackyard.Desktop.Audio;
using Stackyard.Desktop.Bench;
using Stackyard.Desktop.Rendering;
using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// The frames in the game's window (<see cref="GameWindow"/>, opened hidden before the world was ready): pushes the window's
/// pointer, keys, size, focus and minimised state into the world, runs one world frame per window frame (the world's
/// renderer draws it), keeps the sound device in step and the screen awake when the game asks for it, brings the
/// window to the front when the game is started again on its data folder (<see cref="RunningCopyChannel"/>), and ends
/// the world when the window is closed or the game asks to quit.
/// </summary>
internal sealed class RaylibHost(GameWorld world, HostSettings settings)
{
    private int _appliedFrameRate = -1;
    private bool _focused = true;
    private RaylibRenderer? _renderer;
    private Action? _bringForward;

    /// <summary>Runs the frames in the open window, drawing with <paramref name="fonts"/>; the caller closes both afterwards.</summary>
    public int Run(GameWindow window, FontSet fonts)
    {
        if (!window.IsOpen)
        {
            world.Log.Error(window.Description);
            return 2;
        }
        world.Log.Info(window.Description);
        fonts.FinishLoading(world.Log);
        using (var renderer = new RaylibRenderer(fonts))
        {
            _renderer = renderer;
            world.Renderer = renderer;
            // Only a window has a person to show a browser to; headless runs leave links unopened.
            world.Device.UrlOpener ??= new ProcessUrlOpener(world.Log, world.Device.ReportLinkFailure);
            // Shown with its first frame, never as an empty window while the fonts and the renderer get ready.
            window.Show();
            var exitCode = RunFrames();
            if (ProcessSignals.QuitSignal is { } signal)
            {
                world.Log.Info($"{signal} received: quitting as the window's close does");
            }
            settings.Replay?.BeforeWorldEnds();
            world.End();
            world.Renderer = null;
            return exitCode;
        }
    }

    /// <summary>Runs the frames; 1 when the frame-rate benchmark could not get into the level to measure it or missed its aim, else 0.</summary>
    private int RunFrames()
    {
        // The sound device opens after the first frame is on screen: a sound asked for in the first frame starts
        // one frame late, and the window shows a frame that much sooner.
        // So does the channel for later copies: listening starts the runtime's socket thread.
        RaylibAudioDevice? audio = null;
        RunningCopyChannel? laterCopies = null;
        try
        {
            return RunFrames(ref audio, ref laterCopies);
        }
        finally
        {
            laterCopies?.Dispose();
            audio?.Dispose();
        }
    }

    private int RunFrames(ref RaylibAudioDevice? audio, ref RunningCopyChannel? laterCopies)
    {
        var options = settings.Options;
        var meter = new FrameRateMeter();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var bench = options.FpsReportSeconds is { } seconds ? new FrameRateBench(world, seconds, _renderer) : null;
        var pauseFeed = new ApplicationPauseFeed(world);
        var screenAwake = new ScreenAwakeKeeper(world.Log);
        while (!Raylib.WindowShouldClose() && !world.Device.QuitRequested && ProcessSignals.QuitSignal is null)
        {
            ApplyTargetFrameRate();
            var now = clock.Elapsed.TotalSeconds;
            if (settings.Replay is not { FeedsInput: true })
            {
                FeedScreen();
                FeedFocus();
                FeedPointer(bench);
                FeedKeys();
                HandleHostKeys();
                pauseFeed.Feed(Raylib.IsWindowMinimized(), world.Device.IsDevelopmentBuild && world.Input.GetKeyDown(Key.F8), now);
            }
            screenAwake.Update(world.Device.SleepTimeout, now);
            var delta = options.VirtualClock ? HostSettings.VirtualFrameSeconds : Math.Min(now - last, HostSettings.MaxFrameSeconds);
            last = now;
            frames++;
            if (options.Screenshot is { } screenshot && frames == options.ScreenshotFrame)
            {
                _renderer!.RequestScreenshot(screenshot);
            }
            delta = settings.Replay?.BeforeTick(delta) ?? delta;
            FollowReplayedScreen();
            var tickStarted = Stopwatch.GetTimestamp();
            world.Tick(delta);
            var tickTicks = Stopwatch.GetTimestamp() - tickStarted;
            settings.Replay?.AfterTick();
            if (frames == 1)
            {
                // The start-up figure the window benchmark compares with a bare window's: the process's start time
                // counts in steps of 10 ms, so the moment itself is given too, for a launcher's finer clock.
                using var process = Process.GetCurrentProcess();
                world.Log.Info(FirstFrameLine.Of(process.StartTime));
                laterCopies = ListenForLaterCopies();
            }
            audio ??= new RaylibAudioDevice(world);
            audio.Update();
            laterCopies?.HandOver(_bringForward ??= BringForward);
            meter.Frame();
            if (settings.StateFile is { } stateFile)
            {
                stateFile.FramesPerSecond = meter.FramesPerSecond;
                stateFile.AfterFrame();
            }
            if (options.Frames is { } limit && frames >= limit)
            {
                break;
            }
            if (bench is not null)
            {
                bench.AfterFrame(tickTicks, _renderer!.DrawTicks);
                if (bench.Failure is { } failure)
                {
                    world.Log.Error($"fps-report: {failure}");
                    return 1;
                }
                if (bench.Measured)
                {
                    bench.Finish(_renderer);
                    return bench.MetAim ? 0 : 1;
                }
            }
        }
        return 0;
    }

    private RunningCopyChannel? ListenForLaterCopies()
    {
        var channel = RunningCopyChannel.Listen(settings.DataFolder);
        if (channel is null)
        {
            world.Log.Info("A copy started later on this data folder cannot bring this window to the front; it will say that this one runs.");
        }
        return channel;
    }

    private void BringForward()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }
        Raylib.SetWindowFocused();
        world.Log.Info("The game was started again on this data folder: brought the window to the front.");
    }

    /// <summary>A replay sets the screen the recording had; the window takes that size, so the picture is the recording's.</summary>
    private void FollowReplayedScreen()
    {
        if (settings.Replay is { FeedsInput: true } && (world.Device.ScreenWidth != Raylib.GetScreenWidth() || world.Device.ScreenHeight != Raylib.GetScreenHeight())
            && world.Device.ScreenWidth > 0 && world.Device.ScreenHeight > 0)
        {
            Raylib.SetWindowSize(world.Device.ScreenWidth, world.Device.ScreenHeight);
        }
    }

    private void ApplyTargetFrameRate()
    {
        // Raylib reads a target of 0 as no cap.
        var target = settings.Options.Uncapped ? 0 : world.Time.TargetFrameRate;
        if (target != _appliedFrameRate)
        {
            _appliedFrameRate = target;
            Raylib.SetTargetFPS(target);
        }
    }

    private void FeedScreen()
    {
        var dpi = Raylib.GetWindowScaleDPI().X * 96f;
        world.Device.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), dpi);
    }

    private void FeedFocus()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            world.NotifyFocus(focused);
            settings.Replay?.Focused(focused);
        }
    }

    /// <summary>The window's mouse, or the pointer of the benchmark's script or of the bot while one runs.</summary>
    private void FeedPointer(FrameRateBench? bench)
    {
        if (settings.Bot is { } bot)
        {
            bot.BeforeFrame();
            return;
        }
        if (bench is not null)
        {
            world.Input.MovePointer(bench.Pointer.Position);
            world.Input.SetPointerHeld(bench.Pointer.Held);
            return;
        }
        var mouse = Raylib.GetMousePosition();
        world.Input.MovePointer(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        world.Input.SetPointerHeld(Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>
    /// Presses come from the window's queue, so a key pressed and released between two frames (as a quick tap or
    /// a test tool sends it) still counts once; releases from the held state.
    /// </summary>
    private void FeedKeys()
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (KeyMap.FromWindow(code) is var key and not Key.None)
            {
                world.Input.KeyDown(key);
            }
        }
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var (key, windowKey) = pairs[i];
            if (world.Input.GetKey(key) && !Raylib.IsKeyDown(windowKey))
            {
                world.Input.KeyUp(key);
            }
        }
    }

    private void HandleHostKeys()
    {
        if (world.Input.GetKeyDown(Key.F12))
        {
            var path = Path.Combine(settings.DataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            _renderer!.RequestScreenshot(path);
        }
        if (world.Device.IsDevelopmentBuild && world.Input.GetKeyDown(Key.F11))
        {
            settings.Replay?.SaveSoFar(settings.DataFolder);
        }
        if (world.Input.GetKeyDown(Key.F9))
        {
            world.Device.ToggleNetwork();
            world.Log.Info(world.Device.NetworkReachable ? "Network switched on (F9)." : "Network switched off (F9).");
        }
    }
}
