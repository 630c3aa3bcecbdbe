using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;

namespace Stackyard.Services.Tests.Support;

/// <summary>
/// One instance of the service as its own process (the program built beside the caller), on a free port of
/// 127.0.0.1, over the store it is given. Stopped at the end, or killed as a crash would kill it. The benchmark
/// starts its instances with this too.
/// </summary>
internal sealed partial class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _operatorToken;

    private ServiceProcess(Process process, Uri address, string operatorToken)
    {
        _process = process;
        _operatorToken = operatorToken;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServiceProcess> StartAsync(string store, string operatorToken, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A PostgreSQL address goes by the environment, as its password should; a SQLite file by --data.
        var shared = Stackyard.Services.Storage.PostgresAddress.IsPostgres(store);
        string[] storeOptions = shared ? [] : ["--data", store];
        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "stackyard-services.dll"), "--port", "0", .. storeOptions, .. options])
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["STACKYARD_OPERATOR_TOKEN"] = operatorToken;
        start.Environment["STACKYARD_STORE"] = shared ? store : "";
        var process = Process.Start(start)!;
        var output = new List<string>();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null)
            {
                listening.TrySetException(new InvalidOperationException("The service ended before it listened:\n" + string.Join('\n', output)));
                return;
            }
            lock (output)
            {
                output.Add(line);
            }
            if (ListeningLine().Match(line) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Read(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return new ServiceProcess(process, address, operatorToken);
    }

    public HttpClient Client(bool asOperator = false)
    {
        var client = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(30) };
        if (asOperator)
        {
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", _operatorToken);
        }
        return client;
    }

    /// <summary>Ends the process at once, as a crash or kill -9 would: nothing of it runs after.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://\S+?);")]
    private static partial Regex ListeningLine();
}
