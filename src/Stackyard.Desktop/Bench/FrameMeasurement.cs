namespace Stackyard.Desktop.Bench;

/// <summary>Frames counted over a stretch of wall-clock seconds.</summary>
internal readonly record struct FrameMeasurement(int Frames, double Seconds)
{
    public double FramesPerSecond => Frames / Seconds;

    public double MillisecondsPerFrame => Seconds * 1000.0 / Frames;
}
