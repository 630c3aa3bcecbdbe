using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;

namespace Stackyard.Services.Bench;

/// <summary>
/// The service as its own process with its shipped limits, under a flood of connections that send nothing (each
/// opened again a second after the service closes it) and a device opening stream after stream with one token, while
/// games fetch the configuration. Measured side by side: the same fetches before the flood and during it, and the
/// service's memory throughout. Loopback addresses only, for a bounded time.
/// </summary>
internal static class FloodBench
{
    private const double AimP99Ms = 50;
    private const long AimMemoryBytes = 500L * 1024 * 1024;
    private const string PushToken = "bench-device-token-0123456789";

    public static async Task<int> RunAsync(string serviceDll, int idle, int opens, TimeSpan measured)
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()}; " +
            $"open-file limit of this process {OpenFileLimit()}");
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-services-flood", Guid.NewGuid().ToString("N"));
        using var service = StartService(serviceDll, folder, out var address);
        try
        {
            await WaitUntilUpAsync(address);
            await PrepareAsync(address);
            var memory = new MemoryWatch(service.Id);
            var calm = await FetchRoundAsync(address, measured);
            Console.WriteLine($"fetch, no flood:      {calm}");

            using var stop = new CancellationTokenSource();
            // The flood comes from worker processes: one process may not hold that many sockets besides its own files.
            var workers = Enumerable.Range(0, FloodWorkers).Select(w => StartWorker(address.Port, idle / FloodWorkers, w)).ToList();
            var streams = new StreamOpens(address.Port, opens);
            var streamsTask = streams.RunAsync(stop.Token);
            await Task.WhenAll(workers.Select(w => w.ReadLineAsync("ramped"))).WaitAsync(TimeSpan.FromMinutes(2));
            var flooded = await FetchRoundAsync(address, measured);
            var held = await HeldStreamsAsync(address);
            var floodNow = await Task.WhenAll(workers.Select(w => w.StopAsync()));
            await stop.CancelAsync();
            await streamsTask;
            Console.WriteLine($"fetch, during flood:  {flooded}");
            Console.WriteLine($"idle flood: {string.Join("; ", floodNow)}");
            Console.WriteLine($"stream opens: {streams.Describe()}; streams the service held at the end of the round: {held}");
            var peak = memory.Stop();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"service memory: peak resident {peak / 1024.0 / 1024.0:0} MB (aim: under {AimMemoryBytes / 1024 / 1024} MB)"));
            var met = flooded.P99 < AimP99Ms && flooded.Failed == 0 && peak < AimMemoryBytes && held <= 2;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"flood: p99 {flooded.P99:0.00} ms during the flood (aim: under {AimP99Ms:0} ms), {flooded.Failed} failed fetches, " +
                $"peak {peak / 1024 / 1024} MB: {(met ? "aim met" : "aim NOT met")}"));
            return met ? 0 : 1;
        }
        finally
        {
            service.Kill(entireProcessTree: true);
            await service.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private const int FloodWorkers = 4;

    /// <summary>A worker's part of the flood: <paramref name="connections"/> from its own 25 addresses until its input closes.</summary>
    public static async Task<int> RunWorkerAsync(int port, int connections, int worker)
    {
        using var stop = new CancellationTokenSource();
        var flood = new IdleFlood(port, connections, worker);
        var running = flood.RunAsync(stop.Token);
        await flood.RampedUp;
        Console.WriteLine("ramped");
        await Console.In.ReadToEndAsync();
        var described = flood.Describe();
        await stop.CancelAsync();
        await running;
        Console.WriteLine(described);
        return 0;
    }

    private static FloodWorker StartWorker(int port, int connections, int worker)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(FloodBench).Assembly.Location, "flood-worker", port.ToString(CultureInfo.InvariantCulture),
                connections.ToString(CultureInfo.InvariantCulture), worker.ToString(CultureInfo.InvariantCulture) },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        return new FloodWorker(Process.Start(start) ?? throw new InvalidOperationException("A flood worker did not start."));
    }

    private sealed class FloodWorker(Process process)
    {
        public async Task ReadLineAsync(string expected)
        {
            var line = await process.StandardOutput.ReadLineAsync();
            if (line != expected)
            {
                throw new InvalidOperationException($"A flood worker said {line ?? "nothing"}, not {expected}.");
            }
        }

        public async Task<string> StopAsync()
        {
            process.StandardInput.Close();
            var described = await process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
            process.Dispose();
            return described.Trim();
        }
    }

    private static Process StartService(string dll, string folder, out Uri address)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        address = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--data", Path.Combine(folder, "services.db"),
                "--fetches-per-minute", "100000000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["STACKYARD_OPERATOR_TOKEN"] = BenchService.Token;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The service did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                Console.WriteLine($"  service: {line}");
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilUpAsync(Uri address)
    {
        using var client = new HttpClient { BaseAddress = address };
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                (await client.GetAsync("/v1/health")).EnsureSuccessStatusCode();
                return;
            }
            catch (HttpRequestException) when (attempt < 200)
            {
                await Task.Delay(100);
            }
        }
    }

    private static async Task PrepareAsync(Uri address)
    {
        await FetchBench.PublishAsync(address);
        using var client = new HttpClient { BaseAddress = address };
        (await client.PostAsJsonAsync("/v1/push/tokens", new { token = PushToken })).EnsureSuccessStatusCode();
    }

    private static async Task<long> HeldStreamsAsync(Uri address)
    {
        using var admin = new HttpClient { BaseAddress = address };
        admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", BenchService.Token);
        var push = await admin.GetFromJsonAsync<System.Text.Json.JsonElement>("/v1/admin/push");
        return push.GetProperty("connected").GetInt64();
    }

    /// <summary>20 games, each on its own connection from its own address, fetching with the current tag for the given time.</summary>
    private static async Task<FloodFetchResult> FetchRoundAsync(Uri address, TimeSpan length)
    {
        const int games = 20;
        var latencies = new List<double>[games];
        var failed = 0;
        var end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, games).Select(async g =>
        {
            latencies[g] = [];
            using var client = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 1,
                ConnectCallback = (context, cancellation) => ConnectAsync(new IPAddress([127, 2, 0, (byte)(2 + g)]), context.DnsEndPoint, cancellation),
            })
            {
                BaseAddress = address,
                Timeout = TimeSpan.FromSeconds(10),
            };
            EntityTagHeaderValue? etag = null;
            while (Stopwatch.GetTimestamp() < end)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
                if (etag is not null)
                {
                    request.Headers.IfNoneMatch.Add(etag);
                }
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await client.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    if (response.StatusCode is HttpStatusCode.OK or HttpStatusCode.NotModified)
                    {
                        etag ??= response.Headers.ETag;
                        latencies[g].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    }
                    else
                    {
                        Interlocked.Increment(ref failed);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    Interlocked.Increment(ref failed);
                }
                // A game fetches now and then, not in a tight loop: this keeps the fetch load light and the flood the load.
                await Task.Delay(10);
            }
        }));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new FloodFetchResult(all.Length, failed, Percentile(all, 0.5), Percentile(all, 0.99), all.Length > 0 ? all[^1] : double.NaN);
    }

    internal static async ValueTask<Stream> ConnectAsync(IPAddress local, EndPoint remote, CancellationToken cancellation)
    {
        var socket = Bound(local);
        try
        {
            await socket.ConnectAsync(remote, cancellation);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    internal static Socket Bound(IPAddress local)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Bind(new IPEndPoint(local, 0));
        return socket;
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static string OpenFileLimit() =>
        File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal))?
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(3) ?? "unknown";

    /// <summary>
    /// Idle connections from 25 loopback addresses of this worker's, each sending nothing and opened again a second after the service
    /// closes it, so the flood keeps its size whatever the service refuses.
    /// </summary>
    private sealed class IdleFlood(int port, int connections, int worker)
    {
        private readonly TaskCompletionSource _rampedUp = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _started;
        private int _open;
        private long _attempts;
        private long _closedAtOnce;

        public Task RampedUp => _rampedUp.Task;

        public async Task RunAsync(CancellationToken stop)
        {
            await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Task.Run(() => KeepOneAsync(i, stop))));
        }

        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"{connections} kept up from 25 addresses: {_attempts} opened, {_closedAtOnce} refused or closed by the service " +
            $"within a second, {Volatile.Read(ref _open)} open at the end of the round");

        private async Task KeepOneAsync(int i, CancellationToken stop)
        {
            var local = new IPAddress([127, 1, (byte)(worker * 25 + i % 25), 2]);
            var buffer = new byte[256];
            while (!stop.IsCancellationRequested)
            {
                using var socket = Bound(local);
                var opened = Stopwatch.GetTimestamp();
                try
                {
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), stop);
                    Interlocked.Increment(ref _attempts);
                    Interlocked.Increment(ref _open);
                    if (Interlocked.Increment(ref _started) == connections)
                    {
                        _rampedUp.TrySetResult();
                    }
                    try
                    {
                        while (await socket.ReceiveAsync(buffer, SocketFlags.None, stop) > 0)
                        {
                        }
                    }
                    finally
                    {
                        Interlocked.Decrement(ref _open);
                    }
                }
                catch (SocketException)
                {
                    // Refused or reset: counted as closed at once below.
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                if (Stopwatch.GetElapsedTime(opened) < TimeSpan.FromSeconds(1))
                {
                    Interlocked.Increment(ref _closedAtOnce);
                }
                try
                {
                    await Task.Delay(1000, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    /// <summary>One device's token opening stream after stream, 50 at a time from 100 addresses, each held until the service closes it.</summary>
    private sealed class StreamOpens(int port, int opens)
    {
        private readonly Dictionary<string, int> _statuses = [];
        private int _next;

        public async Task RunAsync(CancellationToken stop)
        {
            var request = Encoding.ASCII.GetBytes($"GET /v1/push/stream HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Push-Token: {PushToken}\r\n\r\n");
            var held = new List<Socket>();
            await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(async () =>
            {
                var buffer = new byte[512];
                while (Interlocked.Increment(ref _next) <= opens && !stop.IsCancellationRequested)
                {
                    var socket = Bound(new IPAddress([127, 3, 0, (byte)(2 + _next % 100)]));
                    var status = "connection refused";
                    try
                    {
                        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), stop);
                        await socket.SendAsync(request, SocketFlags.None, stop);
                        var read = await socket.ReceiveAsync(buffer, SocketFlags.None, stop);
                        status = read >= 12 ? Encoding.ASCII.GetString(buffer, 9, 3) : "closed";
                    }
                    catch (SocketException)
                    {
                        // Counted as refused.
                    }
                    lock (_statuses)
                    {
                        _statuses[status] = _statuses.GetValueOrDefault(status) + 1;
                        if (status == "200")
                        {
                            held.Add(socket);
                            continue;
                        }
                    }
                    socket.Dispose();
                }
            })));
            try
            {
                // The streams the service kept stay open until the round is over, as a device's would.
                await Task.Delay(Timeout.Infinite, stop);
            }
            catch (OperationCanceledException)
            {
                lock (_statuses)
                {
                    held.ForEach(s => s.Dispose());
                }
            }
        }

        public string Describe()
        {
            lock (_statuses)
            {
                return $"{opens} from one token: " + string.Join(", ", _statuses.OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => $"{s.Value} answered {s.Key}"));
            }
        }
    }

    /// <summary>The service's resident memory, sampled every 100 ms, with the kernel's own peak as a check.</summary>
    private sealed class MemoryWatch
    {
        private readonly int _pid;
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _sampling;
        private long _peak;

        public MemoryWatch(int pid)
        {
            _pid = pid;
            _sampling = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    _peak = Math.Max(_peak, Read("VmRSS:"));
                    await Task.Delay(100);
                }
            });
        }

        public long Stop()
        {
            _stop.Cancel();
            _sampling.Wait();
            return Math.Max(_peak, Read("VmHWM:"));
        }

        private long Read(string field)
        {
            var line = File.ReadLines($"/proc/{_pid}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            return long.Parse(line!.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
    }
}

internal sealed record FloodFetchResult(int Fetches, int Failed, double P50, double P99, double Max)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Fetches} fetches by 20 games, {Failed} failed; latency p50 {P50:0.00} ms, p99 {P99:0.00} ms, max {Max:0.00} ms");
}
