using BenchmarkDotNet.Running;

// BenchmarkDotNet benchmarks run through the switcher (`-- --filter *FrameLoop*`); named harnesses that measure
// whole runs are listed in BenchHarnesses.
if (args.Length > 0 && BenchHarnesses.TryRun(args[0], args[1..]))
{
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BenchHarnesses).Assembly).Run(args);
