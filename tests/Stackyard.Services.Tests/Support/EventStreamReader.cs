/*
 * Turns a streamed response into JSON elements, one per NextAsync call, and owns both the reader
 * and the response, which Dispose releases.
 */
using System.Text.Json;

namespace Stackyard.Services.Tests.Support;

/// <summary>Reads data lines of a server-sent event stream, skipping keep-alive comments.</summary>
internal sealed class EventStreamReader(HttpResponseMessage response, Stream body) : IDisposable
{
    private readonly StreamReader _reader = new(body);

    public async Task<JsonElement> NextAsync()
    {
        // The ten seconds span the whole call, so skipped lines do not extend the wait.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (await _reader.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith("data: ", StringComparison.Ordinal))
            {
                // Six is the length of "data: ", so `data: {"a":1}` parses as `{"a":1}`; the clone
                // does not depend on its JsonDocument.
                return JsonDocument.Parse(line[6..]).RootElement.Clone();
            }
        }
        throw new EndOfStreamException("The stream ended.");
    }

    public void Dispose()
    {
        _reader.Dispose();
        response.Dispose();
    }
}
