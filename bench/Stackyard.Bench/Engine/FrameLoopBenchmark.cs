/*
 * Times one tick of a FrameLoopWorld, whose constructor has already run the start-up frames before
 * measuring begins.
 */
using BenchmarkDotNet.Attributes;

[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private FrameLoopWorld _loop = null!;

    [GlobalSetup]
    public void Setup() => _loop = new FrameLoopWorld();

    [Benchmark(Description = "one frame: 2,000 updating components, 500 waiting tasks")]
    public void Tick() => _loop.World.Tick(1.0 / 60);
}
