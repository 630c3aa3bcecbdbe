using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

public sealed class PushEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Its 35 characters fall within the 22 to 200 that the service accepts for a token.
    /// </summary>
    private const string Token = "a-device-token-for-tests_0123456789";
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartOnPortAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task A_stream_for_a_token_never_registered_is_refused()
    {
        using var client = _service.Client();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/push/stream");
        request.Headers.Add("X-Push-Token", Token);

        using var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_registered_game_gets_every_message_sent_while_it_listens_and_those_it_missed_after_a_reconnect()
    {
        using var client = _service.Client();
        (await client.PostAsJsonAsync("/v1/push/tokens", new { token = Token })).EnsureSuccessStatusCode();
        (await client.PostAsJsonAsync("/v1/push/tokens", new { token = Token })).EnsureSuccessStatusCode();

        var first = await OpenAsync(client, lastEventId: null);
        var sent = await SendAsync("Hello");
        var received = await first.NextAsync();
        Assert.Equal(("Operator", "Hello"), (received.GetProperty("from").GetString(), received.GetProperty("title").GetString()));
        Assert.Equal(sent, received.GetProperty("id").GetInt64());
        first.Dispose();

        // The service may notice the closed connection late. Without this wait the next messages
        // might not count as missed, and OpenAsync could take the old connection for the new one.
        await WaitUntilAsync(async () => (await PushSummaryAsync()).Connected == 0);
        await SendAsync("While away 1");
        await SendAsync("While away 2");
        // Passing the id of "Hello" as the last one seen means the new stream should begin with
        // the message after it, so the two missed messages arrive in the order they were sent.
        var second = await OpenAsync(client, lastEventId: sent);
        Assert.Equal("While away 1", (await second.NextAsync()).GetProperty("title").GetString());
        Assert.Equal("While away 2", (await second.NextAsync()).GetProperty("title").GetString());
        second.Dispose();

        // The token was registered twice at the start, yet it counts once.
        Assert.Equal(1, (await PushSummaryAsync()).Registered);
    }

    private async Task<long> SendAsync(string title)
    {
        using var admin = _service.Client(asOperator: true);
        using var response = await admin.PostAsJsonAsync("/v1/admin/push/messages", new { from = "Operator", title, body = "text" });
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetInt64();
    }

    private async Task<(long Registered, long Connected)> PushSummaryAsync()
    {
        using var admin = _service.Client(asOperator: true);
        var summary = await admin.GetFromJsonAsync<JsonElement>("/v1/admin/push");
        return (summary.GetProperty("registered").GetInt64(), summary.GetProperty("connected").GetInt64());
    }

    /// <summary>
    /// Opens the stream, with a Last-Event-ID header only when an id is given. The returned reader
    /// takes over the response, and the caller disposes it to disconnect.
    /// </summary>
    private async Task<EventStreamReader> OpenAsync(HttpClient client, long? lastEventId)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/push/stream");
        request.Headers.Add("X-Push-Token", Token);
        if (lastEventId is { } id)
        {
            request.Headers.Add("Last-Event-ID", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // An event stream stays open, so the call must return once the headers arrive; the default
        // option would wait for the body to end.
        var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        // Waiting until the service counts the connection ensures that a message sent straight
        // afterwards finds a listener.
        await WaitUntilAsync(async () => (await PushSummaryAsync()).Connected >= 1);
        return new EventStreamReader(response, await response.Content.ReadAsStreamAsync());
    }

    /// <summary>
    /// Polls about every 20 ms. After ten seconds the cancelled Task.Delay throws, so a condition
    /// that stays false fails the test instead of hanging it.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (!await condition())
        {
            await Task.Delay(20, timeout.Token);
        }
    }
}
