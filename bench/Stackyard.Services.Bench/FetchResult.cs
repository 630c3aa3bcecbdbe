using System.Globalization;

namespace Stackyard.Services.Bench;

internal sealed record FetchResult(int Clients, int Instances, bool Unchanged, TimeSpan? Pace, int Requests, TimeSpan Elapsed, double P50, double P99, double Max,
    double AimMs)
{
    public bool MeetsAim => P99 < AimMs;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fetch: {Clients} concurrent clients over {Instances} instance(s) asking {(Pace is { } p ? $"every {p.TotalMilliseconds:0} ms" : "back to back")}, {Requests} " +
        $"{(Unchanged ? "unchanged fetches (304)" : "first fetches (200)")} in {Elapsed.TotalSeconds:0.00} s " +
        $"({Requests / Elapsed.TotalSeconds:0} a second); latency p50 {P50:0.00} ms, p99 {P99:0.00} ms, max {Max:0.00} ms " +
        $"(aim: p99 under {AimMs:0} ms: {(MeetsAim ? "met" : "NOT met")})");
}
