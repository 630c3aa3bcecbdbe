using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Stackyard.Desktop.Tests.Window;

/// <summary>
/// A virtual X screen with the built program running in it (the engine check scene unless a derived session asks
/// for other arguments), with its own data folder and state file. Without Xvfb, xdotool or ImageMagick it does not
/// start, and the tests skip with <see cref="MissingTools"/>.
/// </summary>
public class WindowSession : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private static readonly string[] Tools = ["Xvfb", "xdotool", "import"];

    // The first start of Xvfb on a fresh machine compiles its keymaps and can take far longer than a later one.
    private static readonly TimeSpan ServerStartTimeout = TimeSpan.FromSeconds(90);

    private readonly Process? _xvfb;
    private readonly Process? _program;
    private readonly StringBuilder _programOutput = new();
    private readonly StringBuilder _serverOutput = new();
    private readonly bool _ownsDataFolder;

    public WindowSession()
        : this("--engine-check")
    {
    }

    /// <summary>Starts the program with <paramref name="programArguments"/> plus the session's data folder and state file.</summary>
    protected WindowSession(params string[] programArguments)
        : this(dataFolder: null, programArguments)
    {
    }

    /// <summary>
    /// As above, on <paramref name="dataFolder"/> when one is given: a later start of the program on what an earlier
    /// one left. The caller then owns the folder; the session leaves it in place. <paramref name="executable"/> runs
    /// a published build of the program instead of the tests' own.
    /// </summary>
    protected WindowSession(DirectoryInfo? dataFolder, string[] programArguments, string? executable = null)
        : this(dataFolder, programArguments, executable, prepareDataFolder: null)
    {
    }

    /// <summary>
    /// As above; <paramref name="prepareDataFolder"/> writes what the program should find there at its start, and the
    /// X screen is <paramref name="screenSize"/> ("WIDTHxHEIGHT") for windows larger than the default one.
    /// </summary>
    protected WindowSession(DirectoryInfo? dataFolder, string[] programArguments, string? executable,
        Action<string>? prepareDataFolder, string screenSize = "720x1280")
    {
        var missing = Tools.Where(tool => !ExternalTool.IsOnPath(tool)).ToArray();
        if (missing.Length > 0)
        {
            MissingTools = $"Window tests skipped: {string.Join(", ", missing)} not installed (./test installs them when run as root).";
            return;
        }
        _ownsDataFolder = dataFolder is null;
        DataFolder = (dataFolder ?? Directory.CreateTempSubdirectory("stackyard-window-")).FullName;
        StateFile = Path.Combine(DataFolder, "state.json");
        File.Delete(StateFile);
        prepareDataFolder?.Invoke(DataFolder);
        // Xvfb picks a free display itself and writes its number once it accepts clients, so parallel sessions
        // (and other programs' servers) never race for a number.
        _xvfb = Start("Xvfb", ["-displayfd", "1", "-screen", "0", screenSize + "x24", "-nolisten", "tcp"], _serverOutput);
        Display = ":" + WaitForDisplayNumber();
        string[] arguments = [.. programArguments, "--data-dir", DataFolder, "--state-file", StateFile];
        _program = executable is null
            ? Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "stackyard.dll"), .. arguments], _programOutput)
            : Start(executable, arguments, _programOutput);
        WindowId = ExternalTool.Run(Display, Timeout, "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Stackyard$").Split('\n')[0].Trim();
        WaitFor(() => ReadState() is { } state && state.GetProperty("frame").GetInt64() >= 20, "the program's first frames");
    }

    /// <summary>Why the session could not start, or null when it runs.</summary>
    public string? MissingTools { get; }

    public string Display { get; } = "";

    public string WindowId { get; } = "";

    public string DataFolder { get; } = "";

    public string StateFile { get; } = "";

    public string ProgramOutput
    {
        get
        {
            lock (_programOutput)
            {
                return _programOutput.ToString();
            }
        }
    }

    public string Tool(params string[] arguments) => ExternalTool.Run(Display, Timeout, arguments[0], arguments[1..]);

    /// <summary>A window point the program reported in its state, as an object with X and Y.</summary>
    public static (int X, int Y) Point(JsonElement point) => (point.GetProperty("X").GetInt32(), point.GetProperty("Y").GetInt32());

    /// <summary>Clicks the X pointer at a window point the program reported.</summary>
    public void Click(JsonElement point)
    {
        var (x, y) = Point(point);
        Click(x, y);
    }

    /// <summary>Clicks the X pointer at a window point (pixels from the window's top left).</summary>
    public void Click(int x, int y)
    {
        Tool("xdotool", "mousemove", "--window", WindowId, x.ToString(), y.ToString());
        // Held over a few frames: the window samples the pointer once per frame and can miss a press released within one.
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(150);
        Tool("xdotool", "mouseup", "1");
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> in steps and rests there, each part over
    /// several frames, as a hand would; releases only when asked, so a test can look at the held state first.
    /// </summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, bool release)
    {
        const int steps = 12;
        Tool("xdotool", "mousemove", "--window", WindowId, from.X.ToString(), from.Y.ToString());
        Thread.Sleep(100);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(150);
        for (var i = 1; i <= steps; i++)
        {
            var x = from.X + (to.X - from.X) * i / steps;
            var y = from.Y + (to.Y - from.Y) * i / steps;
            Tool("xdotool", "mousemove", "--window", WindowId, x.ToString(), y.ToString());
            Thread.Sleep(40);
        }
        Thread.Sleep(250);
        if (release)
        {
            Release();
        }
    }

    public void Release() => Tool("xdotool", "mouseup", "1");

    /// <summary>
    /// Clicks a reported point until the state shows <paramref name="condition"/>, at most three times: a click sent
    /// while the window is busy with a new scene can fall between two of its frames.
    /// </summary>
    public JsonElement ClickUntil(JsonElement point, Func<JsonElement, bool> condition, string what)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Tool("xdotool", "windowfocus", "--sync", WindowId);
            Click(point);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(4))
            {
                if (ReadState() is { } state && condition(state))
                {
                    return state;
                }
                Thread.Sleep(50);
            }
        }
        return WaitForState(condition, what);
    }

    /// <summary>The latest state snapshot, or null while none has been written.</summary>
    public JsonElement? ReadState()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(StateFile));
            return document.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Waits until the state snapshot satisfies <paramref name="condition"/>; returns it.</summary>
    public JsonElement WaitForState(Func<JsonElement, bool> condition, string what)
    {
        JsonElement? last = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            last = ReadState();
            if (last is { } state && condition(state))
            {
                return state;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"Waited {Timeout.TotalSeconds} s for {what}; last state: {last}\n{ProgramOutput}");
    }

    /// <summary>Waits for the program to end by itself (a bot that has played, a run that reached --frames); its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (_program is null || !_program.WaitForExit(timeout))
        {
            throw new TimeoutException($"The program did not end within {timeout.TotalSeconds:0} s.\n{ProgramOutput}");
        }
        // The output handlers have seen every line once the process is waited for without a timeout.
        _program.WaitForExit();
        return _program.ExitCode;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Stop(_program);
        Stop(_xvfb);
        if (DataFolder.Length > 0 && _ownsDataFolder)
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }

    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout || _program is { HasExited: true })
            {
                throw new TimeoutException($"No sign of {what} after {clock.Elapsed.TotalSeconds:0} s.\n{ProgramOutput}");
            }
            Thread.Sleep(50);
        }
    }

    private string WaitForDisplayNumber()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ServerStartTimeout)
        {
            string output;
            lock (_serverOutput)
            {
                output = _serverOutput.ToString();
            }
            // Warnings on its error stream may come first; the number is the line of digits alone.
            var number = output.Split('\n').Select(line => line.Trim()).FirstOrDefault(line => line.Length > 0 && line.All(char.IsAsciiDigit));
            if (number is not null)
            {
                return number;
            }
            if (_xvfb is { HasExited: true })
            {
                throw new InvalidOperationException($"Xvfb ended before it opened a display (exit {_xvfb.ExitCode}):\n{output}");
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"Xvfb opened no display within {ServerStartTimeout.TotalSeconds} s.");
    }

    private Process Start(string file, string[] arguments, StringBuilder? output)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = Display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var process = new Process { StartInfo = start };
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (output is not null && e.Data is not null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        process.OutputDataReceived += collect;
        process.ErrorDataReceived += collect;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Stop(Process? process)
    {
        if (process is null)
        {
            return;
        }
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
