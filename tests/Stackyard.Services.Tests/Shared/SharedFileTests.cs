/*
 * Publishes a config version through one service process and reads it back through another that
 * shares only the SQLite file, asking again until version 1 appears. The test's `await using`
 * declarations stop both processes before DisposeAsync removes the folder.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Stackyard.Services.Tests.Support;

namespace Stackyard.Services.Tests.Shared;

public sealed class SharedFileTests : IAsyncDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stackyard-services-shared", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task Two_processes_over_one_SQLite_file_take_up_each_others_publishes_by_their_poll()
    {
        var file = Path.Combine(_folder, "services.db");
        await using var first = await ServiceProcess.StartAsync(file, TestService.OperatorToken, "--store-poll", "0.1");
        await using var second = await ServiceProcess.StartAsync(file, TestService.OperatorToken, "--store-poll", "0.1");
        using var admin = first.Client(asOperator: true);

        (await admin.PostAsJsonAsync("/v1/admin/config/versions", new { values = new { IsAdsOn = false } })).EnsureSuccessStatusCode();

        using var game = second.Client();
        // One 20-second budget covers all requests and pauses together; when it runs out, the
        // pending call throws and the test fails instead of looping forever.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while ((await game.GetFromJsonAsync<JsonElement>("/v1/config", timeout.Token)).GetProperty("version").GetInt64() != 1)
        {
            await Task.Delay(20, timeout.Token);
        }
    }

    public ValueTask DisposeAsync()
    {
        // Nothing here creates the folder, so it can be missing if a process failed to start.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
        return ValueTask.CompletedTask;
    }
}
