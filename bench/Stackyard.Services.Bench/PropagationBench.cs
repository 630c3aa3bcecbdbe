using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Stackyard.Services.Bench;

/// <summary>
/// Publishes through each instance in turn and measures how long until every instance answers the new version to a
/// game's fetch (asked every millisecond). Aim: every instance within a second.
/// </summary>
internal static class PropagationBench
{
    private const double AimMs = 1000;

    public static async Task<bool> RunAsync(IReadOnlyList<Uri> addresses, int publishes)
    {
        var games = addresses.Select(a => new HttpClient { BaseAddress = a }).ToArray();
        var admins = addresses.Select(a =>
        {
            var admin = new HttpClient { BaseAddress = a };
            admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", BenchService.Token);
            return admin;
        }).ToArray();
        var slowest = new List<double>();
        for (var i = 0; i < publishes; i++)
        {
            var started = Stopwatch.GetTimestamp();
            using var published = await admins[i % admins.Length].PostAsJsonAsync("/v1/admin/config/versions",
                new { values = new Dictionary<string, object> { ["Publish"] = i } });
            published.EnsureSuccessStatusCode();
            var version = (await published.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64();
            var seen = await Task.WhenAll(games.Select(async game =>
            {
                while ((await game.GetFromJsonAsync<JsonElement>("/v1/config")).GetProperty("version").GetInt64() < version)
                {
                    await Task.Delay(1);
                }
                return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }));
            slowest.Add(seen.Max());
        }
        foreach (var client in games.Concat(admins))
        {
            client.Dispose();
        }
        slowest.Sort();
        var met = slowest[^1] < AimMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"publish: {publishes} publishes through the {addresses.Count} instances in turn; every instance answered the new version after " +
            $"median {slowest[slowest.Count / 2]:0.0} ms, at worst {slowest[^1]:0.0} ms (aim: within {AimMs:0} ms: {(met ? "met" : "NOT met")})"));
        return met;
    }
}
