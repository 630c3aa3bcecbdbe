using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    /// <summary>A sink that fails every line (a full disk, a closed console) and every close.</summary>
    private sealed class BrokenSink : ILogSink, IDisposable
    {
        public int Attempts { get; private set; }

        public void Write(LogLevel level, string message)
        {
            Attempts++;
            throw new IOException("No space left on device");
        }

        public void Dispose() => throw new IOException("Cannot flush");
    }

    private sealed class ClosingSink : ILogSink, IDisposable
    {
        public bool Closed { get; private set; }

        public void Write(LogLevel level, string message)
        {
        }

        public void Dispose() => Closed = true;
    }

    [Fact]
    public void A_throwing_sink_keeps_no_line_from_the_others_and_is_reported_once_with_its_exception()
    {
        var log = new Log();
        var before = new MemoryLogSink();
        var broken = new BrokenSink();
        var after = new MemoryLogSink();
        log.AddSink(before);
        log.AddSink(broken);
        log.AddSink(after);

        log.Info("one");
        log.Warning("two");

        foreach (var sink in new[] { before, after })
        {
            Assert.Equal(1, sink.Count("one"));
            Assert.Equal(1, sink.Count("two"));
            var report = Assert.Single(sink.Lines, l => l.Message.StartsWith("Log sink BrokenSink failed", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Error, report.Level);
            Assert.Contains("System.IO.IOException: No space left on device", report.Message, StringComparison.Ordinal);
        }
        // It is still given each line, in case it recovers.
        Assert.Equal(2, broken.Attempts);
    }

    [Fact]
    public void Closing_closes_every_sink_even_after_one_that_throws()
    {
        var log = new Log();
        var closing = new ClosingSink();
        log.AddSink(new BrokenSink());
        log.AddSink(closing);

        log.Close();

        Assert.True(closing.Closed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reported_failure_is_the_caller_s_line_and_in_development_builds_its_exception_with_the_stack(bool development)
    {
        var log = new Log(showsExceptions: development);
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        Exception caught;
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        log.Failures.Warning("Velmor: the ad could not be shown", caught);

        var (level, message) = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, level);
        if (development)
        {
            Assert.StartsWith("Velmor: the ad could not be shown" + Environment.NewLine + "System.InvalidOperationException: boom", message, StringComparison.Ordinal);
            Assert.Contains(nameof(A_reported_failure_is_the_caller_s_line_and_in_development_builds_its_exception_with_the_stack), message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal("Velmor: the ad could not be shown", message);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_world_shows_exceptions_only_in_development_builds(bool development)
    {
        using var test = new TestWorld(development: development);

        Assert.Equal(development, test.World.Log.Failures.ShowsExceptions);
    }
}
