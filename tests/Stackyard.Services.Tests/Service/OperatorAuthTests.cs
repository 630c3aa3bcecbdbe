/*
 * Checks who may make operator calls, both over HTTP and on OperatorKey directly. The HTTP tests
 * send missing, altered or wrongly labelled tokens to the operator paths and expect 401, then show
 * that the right token opens a call and that game calls need none. The remaining tests cover which
 * tokens can become a key and which text a key matches.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Stackyard.Services.Security;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

public sealed class OperatorAuthTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartInMemoryAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    public static TheoryData<string, string> OperatorCalls => new()
    {
        { "GET", "/v1/admin/session" },
        { "GET", "/v1/admin/config" },
        { "GET", "/v1/admin/config/versions" },
        { "POST", "/v1/admin/config/versions" },
        { "POST", "/v1/admin/config/rollback" },
        { "GET", "/v1/admin/events/counts" },
        { "GET", "/v1/admin/push" },
        { "POST", "/v1/admin/push/messages" },
    };

    [Theory]
    [MemberData(nameof(OperatorCalls))]
    public async Task Operator_calls_without_the_right_token_are_refused_before_they_do_anything(string method, string path)
    {
        // In order: no header at all, the token with one character added, the token with its last
        // character cut off, the right token under the wrong scheme, and an empty token.
        var wrong = new AuthenticationHeaderValue[]
        {
            null!,
            new("Bearer", TestService.OperatorToken + "x"),
            new("Bearer", TestService.OperatorToken[..^1]),
            new("Basic", TestService.OperatorToken),
            new("Bearer", ""),
        };
        using var client = _service.Client();
        foreach (var authorization in wrong)
        {
            // HttpClient refuses to send the same request message twice, so each attempt builds a
            // new one.
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            request.Headers.Authorization = authorization;
            if (method == "POST")
            {
                // One body serves the three POST calls: values for a publish, version for a
                // rollback, from and title for a push message. The requests therefore carry the
                // fields those calls read, and the token is what gets them refused.
                request.Content = new StringContent("{\"values\": {\"IsAdsOn\": false}, \"version\": 1, \"from\": \"x\", \"title\": \"t\"}",
                    Encoding.UTF8, "application/json");
            }

            using var response = await client.SendAsync(request);

            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
        }
        using var admin = _service.Client(asOperator: true);
        // The list is read with the right token after the refused attempts; an empty array shows
        // that none of the publishes stored a version.
        Assert.Equal("[]", await admin.GetStringAsync("/v1/admin/config/versions"));
    }

    [Fact]
    public async Task The_right_token_opens_the_operator_calls_and_game_calls_need_none()
    {
        using var admin = _service.Client(asOperator: true);
        using var game = _service.Client();

        Assert.Equal(HttpStatusCode.NoContent, (await admin.GetAsync("/v1/admin/session")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await game.GetAsync("/v1/config")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await game.GetAsync("/v1/health")).StatusCode);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("short-token", false)]
    [InlineData("exactly-16-chars", true)]
    public void Tokens_shorter_than_sixteen_characters_are_refused_at_start(string? token, bool accepted)
    {
        var key = OperatorKey.FromToken(token, out var problem);

        // A key and an error text exclude each other: an accepted token gives a key and an empty
        // problem, a refused one gives null and a message. The last row has exactly 16 characters,
        // the shortest length accepted.
        Assert.Equal(accepted, key is not null);
        Assert.Equal(accepted, problem.Length == 0);
    }

    [Fact]
    public void The_key_matches_only_its_own_token()
    {
        var key = OperatorKey.FromToken("a-token-of-enough-length", out _)!;

        Assert.True(key.Matches("a-token-of-enough-length"));
        // Only the case of the last letter differs, so the comparison must be case-sensitive.
        Assert.False(key.Matches("a-token-of-enough-lengtH"));
        Assert.False(key.Matches(null));
    }
}
