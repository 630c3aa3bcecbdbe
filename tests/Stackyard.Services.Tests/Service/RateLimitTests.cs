using System.Net;
using System.Net.Http.Json;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

public sealed class RateLimitTests
{
    public static TheoryData<string, string> LimitedCalls => new()
    {
        { "fetch", "/v1/config" },
        { "ingest", "/v1/events" },
        { "push", "/v1/push/tokens" },
        { "operator", "/v1/admin/config" },
    };

    [Theory]
    [MemberData(nameof(LimitedCalls))]
    public async Task Past_its_limit_a_caller_gets_429_with_the_time_to_wait(string kind, string path)
    {
        await using var service = await TestService.StartInMemoryAsync(s => s with
        {
            FetchesPerMinute = 2,
            BatchesPerMinute = 2,
            PushCallsPerMinute = 2,
            OperatorCallsPerMinute = 2,
        });
        using var client = service.Client(asOperator: true);

        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? last = null;
        for (var i = 0; i < 3; i++)
        {
            last?.Dispose();
            // The config and admin paths are read with GET; the others get an empty JSON object by
            // POST. That need not be a valid request, so the first two answers may have any status
            // but 429.
            last = path.StartsWith("/v1/config", StringComparison.Ordinal) || path.StartsWith("/v1/admin", StringComparison.Ordinal)
                ? await client.GetAsync(path)
                : await client.PostAsJsonAsync(path, new { });
            statuses.Add(last.StatusCode);
        }

        Assert.DoesNotContain(HttpStatusCode.TooManyRequests, statuses.Take(2));
        Assert.True(statuses[2] == HttpStatusCode.TooManyRequests, kind);
        // A missing header becomes 0, which lies outside 1 to 60 and so fails the check.
        Assert.InRange(last!.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0, 1, 60);
        Assert.Contains("Try again in", await last.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        last.Dispose();
    }

    [Fact]
    public async Task One_push_token_spread_over_many_addresses_still_meets_its_own_limit()
    {
        await using var service = await TestService.StartInMemoryAsync(s => s with { PushCallsPerMinute = 100, PushCallsPerTokenPerMinute = 3 });
        using var client = service.Client();

        var statuses = new List<HttpStatusCode>();
        for (var i = 1; i <= 5; i++)
        {
            var address = $"10.0.0.{i}";
            statuses.Add(await RegisterAsync(client, "one-device-token-0123456789", address));
        }
        var otherDevice = await RegisterAsync(client, "another-device-token-0123456789", "10.0.0.1");

        Assert.Equal([HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.NoContent, HttpStatusCode.TooManyRequests,
            HttpStatusCode.TooManyRequests], statuses);
        Assert.Equal(HttpStatusCode.NoContent, otherDevice);
    }

    private static async Task<HttpStatusCode> RegisterAsync(HttpClient client, string token, string fromAddress)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/push/tokens") { Content = JsonContent.Create(new { token }) };
        request.Headers.Add(Faults.FromAddressHeader, fromAddress);
        using var response = await client.SendAsync(request);
        return response.StatusCode;
    }
}
