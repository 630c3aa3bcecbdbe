using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

/// <summary>Every refused request gets a clear status and a message saying what was wrong.</summary>
public sealed class RequestValidationTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartInMemoryAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Each row holds a label, path, body, expected status and a phrase from the reason. Several
    /// sit just past a limit: 2049 characters against 2048, a name of 41 against 40. The oversized
    /// event batch is only spaces inside an empty array, so its 413 shows that size is judged
    /// before the batch is found empty. The token with path characters is 30 long, within 22 to
    /// 200, so its characters are what is refused.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Refused => new()
    {
        { "publish: values not an object", "/v1/admin/config/versions", "{\"values\": [1]}", 400, "JSON object" },
        { "publish: nested value", "/v1/admin/config/versions", "{\"values\": {\"A\": {\"b\": 1}}}", 400, "not a boolean, number or string" },
        { "publish: null value", "/v1/admin/config/versions", "{\"values\": {\"A\": null}}", 400, "not a boolean, number or string" },
        { "publish: key with a dot", "/v1/admin/config/versions", "{\"values\": {\"a.b\": 1}}", 400, "letters, digits or underscores" },
        { "publish: long text", "/v1/admin/config/versions", "{\"values\": {\"A\": \"" + new string('x', 2049) + "\"}}", 400, "longer than 2048" },
        { "publish: no values", "/v1/admin/config/versions", "{\"note\": \"x\"}", 400, "\"values\"" },
        { "publish: note not text", "/v1/admin/config/versions", "{\"values\": {}, \"note\": 5}", 400, "note" },
        { "publish: not JSON", "/v1/admin/config/versions", "{values", 400, "not valid JSON" },
        { "publish: too large", "/v1/admin/config/versions", "{\"values\": {\"A\": \"" + new string('x', 600_000) + "\"}}", 413, "at most" },
        { "rollback: no version", "/v1/admin/config/rollback", "{}", 400, "version" },
        { "rollback: version zero", "/v1/admin/config/rollback", "{\"version\": 0}", 400, "version" },
        { "events: empty batch", "/v1/events", "{\"events\": []}", 400, "1 to 500" },
        { "events: not a batch", "/v1/events", "[]", 400, "{\"events\"" },
        { "events: bad id", "/v1/events", Batch("\"x\"", "\"vev_a\"", "\"2026-12-23T08:00:00Z\""), 400, "GUID" },
        { "events: name of 41", "/v1/events", Batch(Id, "\"" + new string('n', 41) + "\"", "\"2026-12-23T08:00:00Z\""), 400, "1 to 40" },
        { "events: control character", "/v1/events", Batch(Id, "\"vev_\\u0007\"", "\"2026-12-23T08:00:00Z\""), 400, "control" },
        { "events: no time", "/v1/events", Batch(Id, "\"vev_a\"", "17"), 400, "ISO 8601" },
        { "events: too large", "/v1/events", "{\"events\": [" + new string(' ', 140_000) + "]}", 413, "at most" },
        { "push token: too short", "/v1/push/tokens", "{\"token\": \"abc\"}", 400, "22 to 200" },
        { "push token: path characters", "/v1/push/tokens", "{\"token\": \"../../../../etc/passwd-aaaaaaa\"}", 400, "22 to 200" },
        { "push message: no sender", "/v1/admin/push/messages", "{\"title\": \"Hi\"}", 400, "sender" },
        { "push message: nothing to say", "/v1/admin/push/messages", "{\"from\": \"Ops\"}", 400, "title or body" },
    };

    /// <summary>
    /// The quotes are part of the value, as Batch inserts it unchanged into JSON. Each read makes a
    /// new GUID.
    /// </summary>
    private static string Id => "\"" + Guid.NewGuid() + "\"";

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_request_outside_the_limits_is_refused_with_its_reason(string why, string path, string body, int status, string reason)
    {
        // The operator token is sent on every row, so that requests to the admin paths get past
        // the token check and reach validation.
        using var client = _service.Client(asOperator: true);

        using var response = await client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));

        // Assert.True is used for its message, which names the failing row and the status actually
        // received.
        Assert.True(status == (int)response.StatusCode, $"{why}: {(int)response.StatusCode}");
        var problem = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Contains(reason, problem.GetProperty("detail").GetString(), StringComparison.Ordinal);
    }

    /// <summary>Bodies a hostile or broken client may send, each of which once answered 500 and logged a stack trace.</summary>
    public static TheoryData<string, string, bool, byte[]> Malformed => new()
    {
        { "roll-back version as text", "/v1/admin/config/rollback", true, Utf8("{\"version\": \"3\"}") },
        { "base version with a fraction", "/v1/admin/config/versions", true, Utf8("{\"values\": {}, \"baseVersion\": 1.5}") },
        { "base version past any whole number", "/v1/admin/config/versions", true, Utf8("{\"values\": {}, \"baseVersion\": 1e30}") },
        { "base version as text", "/v1/admin/config/versions", true, Utf8("{\"values\": {}, \"baseVersion\": \"0\"}") },
        { "key with a lone surrogate", "/v1/admin/config/versions", true, Utf8("{\"values\": {\"A\\ud800\": 1}}") },
        { "event name of invalid UTF-8", "/v1/events", false, [.. Utf8("{\"events\": [{\"id\": " + Id + ", \"name\": \"vev_"), 0xFF, 0xFE, .. Utf8("\", \"time\": \"2026-12-23T08:00:00Z\"}]}")] },
        { "event name with a lone surrogate", "/v1/events", false, Utf8(Batch(Id, "\"vev_\\udc00\"", "\"2026-12-23T08:00:00Z\"")) },
        { "push token with a lone surrogate", "/v1/push/tokens", false, Utf8("{\"token\": \"\\ud83dabcdefghijklmnopqrstuvwxyz\"}") },
        { "push token member name of invalid UTF-8", "/v1/push/tokens", false, [.. Utf8("{\"tok"), 0xC3, 0x28, .. Utf8("\": \"abcdefghijklmnopqrstuvwxyz\"}")] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task Malformed_input_answers_400_with_a_problem_document_and_leaves_no_stack_trace_in_the_log(string why, string path,
        bool asOperator, byte[] body)
    {
        using var client = _service.Client(asOperator);
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");

        using var response = await client.PostAsync(path, content);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{why}: {(int)response.StatusCode}");
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var problem = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(string.IsNullOrEmpty(problem.GetProperty("detail").GetString()), why);
        Assert.DoesNotContain(_service.Log.Entries, e => e.Exception is not null);
    }

    [Theory]
    [InlineData("/v1/events")]
    [InlineData("/v1/push/tokens")]
    [InlineData("/v1/admin/config/versions")]
    public async Task A_body_that_is_not_declared_as_JSON_is_refused(string path)
    {
        using var client = _service.Client(asOperator: true);

        // The body is valid JSON, so the declared text/plain type is the reason for the 415.
        using var response = await client.PostAsync(path, new StringContent("{}", Encoding.UTF8, "text/plain"));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    [Fact]
    public async Task A_refused_publish_stores_nothing()
    {
        using var admin = _service.Client(asOperator: true);

        // A is valid and B is null. The publish must fail as a whole: the empty list below shows
        // that A was not stored on its own.
        await admin.PostAsync("/v1/admin/config/versions", new StringContent("{\"values\": {\"A\": 1, \"B\": null}}", Encoding.UTF8, "application/json"));

        Assert.Equal("[]", await admin.GetStringAsync("/v1/admin/config/versions"));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The arguments are raw JSON, so a caller adds the quotes to a string and can also pass a
    /// wrong type, such as the number 17 for the time. Doubled braces in the interpolated string
    /// produce single ones.
    /// </summary>
    private static string Batch(string id, string name, string time) => $"{{\"events\": [{{\"id\": {id}, \"name\": {name}, \"time\": {time}}}]}}";
}
