/*
 * Averages the frame rate over windows of at least a second; FramesPerSecond stays 0 until the
 * first window ends, then holds the last result.
 */
using System.Diagnostics;

namespace Stackyard.Desktop.Hosting;

/// <summary>Counts frames over wall-clock windows of about a second.</summary>
internal sealed class FrameRateMeter
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _windowStart;
    private int _framesInWindow;

    public double FramesPerSecond { get; private set; }

    public void Frame()
    {
        _framesInWindow++;
        var now = _clock.Elapsed.TotalSeconds;
        if (now - _windowStart >= 1.0)
        {
            // Divides by the window's true length: 66 frames in 1.1 s give 60.
            FramesPerSecond = _framesInWindow / (now - _windowStart);
            _windowStart = now;
            _framesInWindow = 0;
        }
    }
}
