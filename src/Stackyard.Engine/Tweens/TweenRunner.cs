namespace Stackyard.Engine;

public sealed class TweenRunner
{
    internal TweenRunner(FrameTime time)
    {
    }

    internal void Run()
    {
    }
}
