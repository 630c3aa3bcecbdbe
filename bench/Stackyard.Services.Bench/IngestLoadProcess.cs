using System.Diagnostics;
using System.Globalization;

namespace Stackyard.Services.Bench;

/// <summary>
/// The ingesting connections in a process of their own, as they would come from other machines: their sending
/// then costs the measured clients nothing of their own process. It runs until its standard input closes, then
/// prints what was stored and refused.
/// </summary>
internal sealed class IngestLoadProcess : IAsyncDisposable
{
    public const string Command = "ingest-load";

    private readonly Process _process;

    private IngestLoadProcess(Process process)
    {
        _process = process;
    }

    public long Stored { get; private set; }

    public long Refused { get; private set; }

    public static IngestLoadProcess Start(IReadOnlyList<Uri> addresses, int connections)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(IngestLoadProcess).Assembly.Location);
        start.ArgumentList.Add(Command);
        start.ArgumentList.Add(connections.ToString(CultureInfo.InvariantCulture));
        foreach (var address in addresses)
        {
            start.ArgumentList.Add(address.ToString());
        }
        return new IngestLoadProcess(Process.Start(start)!);
    }

    /// <summary>The child's side: sends until standard input closes, then prints "STORED REFUSED".</summary>
    public static async Task<int> RunAsync(int connections, IReadOnlyList<Uri> addresses)
    {
        var load = IngestLoad.Start(addresses, connections);
        await Console.In.ReadToEndAsync();
        await load.DisposeAsync();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{load.Stored} {load.Refused}"));
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        _process.StandardInput.Close();
        var counts = (await _process.StandardOutput.ReadToEndAsync()).Split(' ', StringSplitOptions.TrimEntries);
        await _process.WaitForExitAsync();
        _process.Dispose();
        Stored = long.Parse(counts[0], CultureInfo.InvariantCulture);
        Refused = long.Parse(counts[1], CultureInfo.InvariantCulture);
    }
}
