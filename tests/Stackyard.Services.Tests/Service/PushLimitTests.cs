using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Stackyard.Services.Push;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

/// <summary>
/// One device or one address cannot take the streams every other game needs, and the total cap holds exactly
/// however many streams open at the same moment.
/// </summary>
public sealed class PushLimitTests
{
    [Fact]
    public void Streams_opened_all_at_once_never_pass_the_total_cap()
    {
        var hub = new PushHub(maxStreams: 2_000, maxPerToken: 2, maxPerAddress: 100_000);

        var opened = 0;
        Parallel.For(0, 6_000, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            if (hub.Open($"token-{i}", IPAddress.Loopback, out _) is not null)
            {
                Interlocked.Increment(ref opened);
            }
        });

        Assert.Equal((2_000, 2_000), (opened, hub.Count));
    }

    public static TheoryData<string, string[], string[], string, int> Caps => new()
    {
        // why, tokens of earlier streams, their addresses, what the last open meets, streams held after it
        { "a token at its cap: the newest replaces the oldest", ["t", "t"], ["10.0.0.1", "10.0.0.2"], "None", 2 },
        { "an address at its cap", ["a", "b", "c"], ["10.0.0.1", "10.0.0.1", "10.0.0.1"], "AddressFull", 3 },
        { "the service at its cap", ["a", "b", "c", "d"], ["10.0.0.1", "10.0.0.2", "10.0.0.3", "10.0.0.4"], "ServiceFull", 4 },
        { "a token at its cap on a full service still gets its stream", ["t", "t", "c", "d"], ["10.0.0.2", "10.0.0.3", "10.0.0.4", "10.0.0.5"], "None", 4 },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void Each_cap_holds(string why, string[] tokens, string[] addresses, string refused, int held)
    {
        var expected = Enum.Parse<StreamRefusal>(refused);
        var hub = new PushHub(maxStreams: 4, maxPerToken: 2, maxPerAddress: 3);
        var earlier = tokens.Zip(addresses, (t, a) => hub.Open(t, IPAddress.Parse(a), out _)!).ToList();

        var last = hub.Open(tokens[0], IPAddress.Parse("10.0.0.1"), out var refusal);

        Assert.True(expected == refusal, why);
        Assert.Equal(expected == StreamRefusal.None, last is not null);
        Assert.Equal(held, hub.Count);
        Assert.Equal(expected == StreamRefusal.None && tokens.Count(t => t == tokens[0]) == 2, earlier[0].Replaced.IsCancellationRequested);
    }

    [Fact]
    public async Task A_device_opening_stream_after_stream_holds_two_and_an_address_past_its_cap_is_told_to_wait()
    {
        await using var service = await TestService.StartOnPortAsync(s => s with { MaxStreamsPerToken = 2, MaxStreamsPerAddress = 3 });
        using var client = service.Client();
        string[] tokens = ["device-one-token-0123456789", "device-two-token-0123456789"];
        foreach (var token in tokens)
        {
            (await client.PostAsJsonAsync("/v1/push/tokens", new { token })).EnsureSuccessStatusCode();
        }

        var first = await OpenAsync(client, tokens[0]);
        using var second = await OpenAsync(client, tokens[0]);
        using var third = await OpenAsync(client, tokens[0]);
        using var other = await OpenAsync(client, tokens[1]);
        using var refused = await OpenAsync(client, tokens[1]);

        await using (var body = await first.Content.ReadAsStreamAsync())
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            using var reader = new StreamReader(body);
            while (await reader.ReadLineAsync(timeout.Token) is not null)
            {
                // Heartbeats, until the service ends the replaced stream.
            }
        }
        first.Dispose();
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        // The replaced stream's handler lets go of its place as it ends, which can come just after its last byte.
        var hub = service.Get<PushHub>();
        for (var wait = Stopwatch.StartNew(); hub.Count != 3 && wait.Elapsed < TimeSpan.FromSeconds(10);)
        {
            await Task.Delay(10);
        }
        Assert.Equal(3, hub.Count);
    }

    private static async Task<HttpResponseMessage> OpenAsync(HttpClient client, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/push/stream");
        request.Headers.Add("X-Push-Token", token);
        return await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }
}
