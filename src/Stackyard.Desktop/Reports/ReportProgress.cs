using System.Diagnostics;
using System.Globalization;

namespace Stackyard.Desktop.Reports;

/// <summary>
/// The report's progress on the terminal: one bar redrawn in place (levels done, runs done, time left). When the
/// output is no terminal, a line per finished run instead, so a log file does not fill with redraws.
/// </summary>
internal sealed class ReportProgress(int totalLevels, int totalRuns, TextWriter terminal, bool isTerminal)
{
    private const int BarWidth = 30;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Lock _lock = new();
    private int _levels;
    private int _runs;
    private TimeSpan? _lastDrawn;

    public void LevelDone()
    {
        lock (_lock)
        {
            _levels = Math.Min(totalLevels, _levels + 1);
            Draw(force: false);
        }
    }

    /// <summary>A run has ended; the levels it did not get to count as done, so the bar ends full.</summary>
    public void RunDone(string run, int levelsLeft, string outcome)
    {
        lock (_lock)
        {
            _runs++;
            _levels = Math.Min(totalLevels, _levels + levelsLeft);
            if (isTerminal)
            {
                Draw(force: true);
            }
            else
            {
                terminal.WriteLine($"{Line()}  {run}: {outcome}");
            }
        }
    }

    /// <summary>Ends the bar's line, so what follows starts on a line of its own.</summary>
    public void Finish()
    {
        if (isTerminal)
        {
            lock (_lock)
            {
                Draw(force: true);
                terminal.WriteLine();
            }
        }
    }

    private void Draw(bool force)
    {
        if (!isTerminal)
        {
            return;
        }
        // A few redraws a second are all a terminal needs; a fast run finishes levels far more often.
        var now = _clock.Elapsed;
        if (!force && now - _lastDrawn < TimeSpan.FromMilliseconds(100))
        {
            return;
        }
        _lastDrawn = now;
        terminal.Write("\r" + Line() + "   ");
        terminal.Flush();
    }

    private string Line()
    {
        var share = totalLevels == 0 ? 1 : (double)_levels / totalLevels;
        var filled = (int)Math.Round(share * BarWidth);
        var bar = new string('#', filled) + new string('-', BarWidth - filled);
        return string.Create(CultureInfo.InvariantCulture,
            $"[{bar}] {share * 100,3:0}%  levels {_levels}/{totalLevels}  seeds {_runs}/{totalRuns}  {TimeLeft()}");
    }

    private string TimeLeft()
    {
        if (_levels == 0)
        {
            return "time left: estimating";
        }
        if (_levels == totalLevels)
        {
            return "time left: 0:00";
        }
        var left = TimeSpan.FromSeconds(_clock.Elapsed.TotalSeconds / _levels * (totalLevels - _levels));
        return "time left: " + left.ToString(left.TotalHours >= 1 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);
    }
}
