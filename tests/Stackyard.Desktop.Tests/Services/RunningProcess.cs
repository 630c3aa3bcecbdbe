/*
 * Starts a program through dotnet and collects what it prints while the test goes on. The two
 * stream readers call Add on background threads, while Output, Count and WaitForLine read the same
 * list from the test, so each access takes the lock on _lines. Lines of both streams share that
 * list in the order they arrive.
 */
using System.Diagnostics;

namespace Stackyard.Desktop.Tests.Services;

/// <summary>A program started with its output read line by line as it comes, so a test can wait for a line.</summary>
internal sealed class RunningProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    public RunningProcess(string dll, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            // Added to the inherited environment; a variable of the same name is replaced.
            start.Environment[name] = value;
        }
        _process = new Process { StartInfo = start };
        // The handlers are attached before reading begins, so no line is missed. Both streams have
        // to be drained, or a full pipe would block the program.
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join('\n', _lines);
            }
        }
    }

    public int Count(Func<string, bool> match)
    {
        lock (_lines)
        {
            return _lines.Count(match);
        }
    }

    /// <summary>The first line that matches, waited for up to <paramref name="timeout"/>; null if none came.</summary>
    public string? WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            lock (_lines)
            {
                if (_lines.FirstOrDefault(match) is { } line)
                {
                    return line;
                }
            }
            if (_process.HasExited)
            {
                // The last lines can arrive after the exit. This overload also waits for both
                // streams to end, so the final search sees everything.
                _process.WaitForExit();
                lock (_lines)
                {
                    return _lines.FirstOrDefault(match);
                }
            }
            Thread.Sleep(50);
        }
        return null;
    }

    public int WaitForExit(TimeSpan timeout)
    {
        // Running out of time throws but leaves the program running; Dispose then kills it.
        if (!_process.WaitForExit(timeout))
        {
            throw new TimeoutException($"The program did not exit within {timeout.TotalSeconds} s:\n{Output}");
        }
        // The overload with a timeout can return before the readers are done; this call makes
        // Output complete.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void Add(string? line)
    {
        // Null marks the end of a stream and is no line.
        if (line is null)
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
