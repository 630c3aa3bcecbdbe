/*
 * Requests the operator console's page, script and stylesheet without a token and checks that each
 * is served with its own media type, some known content and headers that limit scripts to the same
 * origin and forbid framing. xUnit creates a new instance for each data row, so each row starts
 * and disposes a separate in-memory service.
 */
using System.Net;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Service;

public sealed class ConsolePageTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartInMemoryAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData("/console", "text/html", "Operator token")]
    [InlineData("/console/console.js", "text/javascript", "Authorization")]
    [InlineData("/console/console.css", "text/css", "table")]
    public async Task The_console_is_served_without_a_token_and_runs_only_its_own_script(string path, string type, string content)
    {
        using var client = _service.Client();

        using var response = await client.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(content, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // GetValues throws when the header is absent and Single throws when it has several values,
        // so either case fails the test.
        var policy = response.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("script-src 'self'", policy, StringComparison.Ordinal);
        Assert.Contains("frame-ancestors 'none'", policy, StringComparison.Ordinal);
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
    }
}
