/*
 * Starts the service and the game as separate processes and follows one data folder through three
 * game starts: ads on, ads off, and ads off with the service gone. The test acts as the operator
 * over HTTP and judges the game by its exit code and output lines. The order matters, because the
 * last start can only know that ads are off from what the earlier ones left in the folder.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Stackyard.Desktop.Tests.Services;

/// <summary>
/// The game against the publisher's real service, both as the programs they ship as: the operator switches ads off
/// and the game follows, keeps them off on a start with the service down, reports its events and notes a push message.
/// </summary>
public sealed class ServicesEndToEndTests : IDisposable
{
    /// <summary>
    /// The service gets this through its environment and the operator's client sends it as the
    /// bearer token, so both must use the same value.
    /// </summary>
    private const string OperatorToken = "end-to-end-operator-token-0123456789";
    /// <summary>
    /// The limit for each single wait, not for the whole test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("stackyard-e2e-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private static string ServicesDll
    {
        get
        {
            // Five steps up lead from bin/Release/net10.0 through the project and tests folders to
            // the root of the repository.
            var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
            var dll = Path.Combine(root, "src", "Stackyard.Services", "bin", "Release", "net10.0", "stackyard-services.dll");
            Assert.True(File.Exists(dll), $"The service is not built at {dll}; build the solution in Release first.");
            return dll;
        }
    }

    /// <summary>
    /// All starts share the "game" folder, so what one start stores is there for the next. The
    /// consent geography is set so that no consent form stands between the start and the ads.
    /// </summary>
    private RunningProcess StartGame(Uri service, int frames) => new(Path.Combine(AppContext.BaseDirectory, "stackyard.dll"),
        ["--headless", "--dev", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7",
            "--consent-geography", "not-required", "--data-dir", Path.Combine(_folder, "game"), "--services", service.AbsoluteUri]);

    private static bool AdNetworksStarted(RunningProcess game) => game.Count(l => l.Contains("Initialize Unity Ads", StringComparison.Ordinal)) > 0;

    [Fact]
    public async Task The_game_follows_the_operator_and_keeps_ads_off_with_the_service_down()
    {
        // Declared outside the block because the last start needs the address after the service
        // has stopped.
        Uri address;
        // Port 0 lets the system choose a free port, so the real address has to be read from the
        // service's own output.
        using (var service = new RunningProcess(ServicesDll, ["--port", "0", "--data", Path.Combine(_folder, "services.db")],
                   new Dictionary<string, string> { ["STACKYARD_OPERATOR_TOKEN"] = OperatorToken }))
        {
            var listening = service.WaitForLine(l => l.StartsWith("stackyard-services: listening on ", StringComparison.Ordinal), Patience);
            Assert.True(listening is not null, "The service did not start:\n" + service.Output);
            // Takes what follows the prefix, up to the first semicolon if there is one.
            address = new Uri(listening!["stackyard-services: listening on ".Length..].Split(';')[0]);
            using var operatorClient = new HttpClient { BaseAddress = address };
            operatorClient.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", OperatorToken);

            await PublishAsync(operatorClient, new { IsAdsOn = true, IsVersionCheckOn = true, Version = 1 });
            using (var adsOn = StartGame(address, frames: 300))
            {
                // Waiting for the exit first makes the output complete before it is searched.
                Assert.Equal(0, adsOn.WaitForExit(Patience));
                Assert.True(AdNetworksStarted(adsOn), "With ads on the networks should start:\n" + adsOn.Output);
            }

            // The higher version also marks this configuration in the game's output, where the
            // next wait looks for a 2.
            await PublishAsync(operatorClient, new { IsAdsOn = false, IsVersionCheckOn = true, Version = 2 });
            // Twice the frames of the other starts, as the game must still be running when the
            // push message is sent and arrives.
            using (var adsOff = StartGame(address, frames: 600))
            {
                Assert.NotNull(adsOff.WaitForLine(l => l.StartsWith("FirebaseRemoteConfigHandler.GetUpdatedData():  2", StringComparison.Ordinal), Patience));
                // The message is sent only once the service reports a connected listener, so that
                // it does not go out before the game can hear it.
                Assert.True(await WaitForPushListenerAsync(operatorClient), "The game never opened its message stream:\n" + adsOff.Output);
                using (var sent = await operatorClient.PostAsJsonAsync("/v1/admin/push/messages", new { from = "console-e2e", title = "Hello", body = "private text" }))
                {
                    sent.EnsureSuccessStatusCode();
                }
                Assert.NotNull(adsOff.WaitForLine(l => l.Contains("Received a new message from: console-e2e", StringComparison.Ordinal), Patience));
                Assert.Equal(0, adsOff.WaitForExit(Patience));
                Assert.False(AdNetworksStarted(adsOff), "With ads off no network may start:\n" + adsOff.Output);
                // The game may note who sent a message, but its body must not appear in the
                // output.
                Assert.Equal(0, adsOff.Count(l => l.Contains("private text", StringComparison.Ordinal)));
            }

            // The counts are read inside the block, while the service is still running to answer.
            using var counts = await operatorClient.GetAsync("/v1/admin/events/counts");
            counts.EnsureSuccessStatusCode();
            var body = await counts.Content.ReadAsStringAsync();
            Assert.Contains("vev_menu_shown", body);
        }

        // Leaving the block above has killed the service, so nothing answers at this address any
        // more.
        using var offline = StartGame(address, frames: 300);
        Assert.Equal(0, offline.WaitForExit(Patience));
        Assert.True(offline.Count(l => l.Contains("cannot be reached", StringComparison.Ordinal)) == 1, offline.Output);
        Assert.False(AdNetworksStarted(offline), "The operator's ads off must hold with the service down:\n" + offline.Output);
    }

    private static async Task PublishAsync(HttpClient client, object values)
    {
        // Default options, not the web ones: keys keep their case, as the game reads them.
        using var response = await client.PostAsJsonAsync("/v1/admin/config/versions", new { values, note = "end to end" }, JsonSerializerOptions.Default);
        // The response body becomes the failure message, so a refused configuration shows the
        // service's reason.
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    private static async Task<bool> WaitForPushListenerAsync(HttpClient client)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            // An error status throws here and ends the test at once; only a count of 0 leads to
            // another try.
            var state = await client.GetFromJsonAsync<JsonElement>("/v1/admin/push");
            if (state.GetProperty("connected").GetInt32() > 0)
            {
                return true;
            }
            await Task.Delay(100);
        }
        // Returning false instead of throwing lets the caller fail with the game's output in the
        // message.
        return false;
    }
}
