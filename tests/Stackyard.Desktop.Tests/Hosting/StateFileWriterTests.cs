using System.Text.Json;
using Stackyard.Desktop.Hosting;
using Stackyard.Desktop.Tests.Support;
using Stackyard.Engine;

namespace Stackyard.Desktop.Tests.Hosting;

/// <summary>
/// The state file is written through generated metadata only, as the published program must: a reporter's value of
/// a type no layer declared stops the file with the type named in the log, and never ends the run.
/// </summary>
public sealed class StateFileWriterTests
{
    [Fact]
    public void Plain_values_are_written_without_reflection()
    {
        using var scratch = new ScratchWorld();
        scratch.World.StateReporters.Add(new Reporter(state => state["name"] = "splash"));
        var path = Path.Combine(scratch.World.Storage.DataFolder, "state.json");

        new StateFileWriter(path, scratch.World).Dispose();

        using var written = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("splash", written.RootElement.GetProperty("name").GetString());
        Assert.False(written.RootElement.GetProperty("running").GetBoolean());
    }

    [Fact]
    public void A_value_of_a_type_nobody_declared_stops_the_file_once_with_the_type_named()
    {
        using var scratch = new ScratchWorld();
        var log = new MemoryLogSink();
        scratch.World.Log.AddSink(log);
        scratch.World.StateReporters.Add(new Reporter(state => state["odd"] = new Undeclared(3)));
        var path = Path.Combine(scratch.World.Storage.DataFolder, "state.json");
        var writer = new StateFileWriter(path, scratch.World);

        for (var frame = 0; frame < 3 * StateFileWriter.IntervalFrames; frame++)
        {
            scratch.World.Tick(1 / 60f);
            writer.AfterFrame();
        }
        writer.Dispose();

        var error = Assert.Single(log.Lines, line => line.Level == LogLevel.Error);
        Assert.Contains(nameof(Undeclared), error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
    }

    private sealed record Undeclared(int Value);

    private sealed class Reporter(Action<IDictionary<string, object?>> report) : IStateReporter
    {
        public void Report(IDictionary<string, object?> state) => report(state);
    }
}
