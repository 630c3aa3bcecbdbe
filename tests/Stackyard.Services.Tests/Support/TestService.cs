using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Logging;
using Stackyard.Services.Security;

namespace Stackyard.Services.Tests.Support;

/// <summary>
/// One service for one test, over a fresh SQLite file: in memory through the test server, or on a free port of
/// 127.0.0.1 for clients that need a real socket. Faults can be put in front of its endpoints.
/// </summary>
internal sealed class TestService : IAsyncDisposable
{
    /// <summary>
    /// Must keep at least 16 characters: OperatorKey.FromToken returns null for a shorter token,
    /// and StartAsync relies on getting a key.
    /// </summary>
    public const string OperatorToken = "operator-token-for-tests-0123456789";

    private readonly WebApplication _app;
    private readonly string _folder;
    private readonly bool _inMemory;

    private TestService(WebApplication app, string folder, bool inMemory, Faults faults, ServicesSettings settings, LogSink log)
    {
        Log = log;
        _app = app;
        _folder = folder;
        _inMemory = inMemory;
        Faults = faults;
        Settings = settings;
        Address = inMemory ? new Uri("http://localhost/") : ServicesApp.Address(app);
    }

    public Uri Address { get; }

    public Faults Faults { get; }

    public ServicesSettings Settings { get; }

    /// <summary>What the service logged at warning and above.</summary>
    public LogSink Log { get; }

    public static Task<TestService> StartInMemoryAsync(Func<ServicesSettings, ServicesSettings>? change = null) =>
        StartAsync(inMemory: true, change);

    public static Task<TestService> StartOnPortAsync(Func<ServicesSettings, ServicesSettings>? change = null) =>
        StartAsync(inMemory: false, change);

    /// <summary>A client of the service; with <paramref name="asOperator"/> it sends the operator token.</summary>
    public HttpClient Client(bool asOperator = false)
    {
        // The in-memory server has no socket, so its client must come from the test host. A new
        // client is made on each call, and the caller disposes it.
        var client = _inMemory ? _app.GetTestClient() : new HttpClient { BaseAddress = Address };
        if (asOperator)
        {
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", OperatorToken);
        }
        return client;
    }

    public T Get<T>() where T : notnull => (T)_app.Services.GetService(typeof(T))!;

    /// <summary>
    /// Publishes config values as the operator and returns the new version number. A refused
    /// publish throws, so a test cannot carry on without its version.
    /// </summary>
    public async Task<long> PublishAsync(object values, string note = "")
    {
        using var client = Client(asOperator: true);
        // Default options, not the web ones: keys keep their case, as the game reads them.
        using var response = await client.PostAsJsonAsync("/v1/admin/config/versions", new { values, note }, JsonSerializerOptions.Default);
        response.EnsureSuccessStatusCode();
        var made = await response.Content.ReadFromJsonAsync<JsonElement>();
        return made.GetProperty("version").GetInt64();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private static async Task<TestService> StartAsync(bool inMemory, Func<ServicesSettings, ServicesSettings>? change)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-services-tests", Guid.NewGuid().ToString("N"));
        var settings = new ServicesSettings
        {
            Store = Path.Combine(folder, "services.db"),
            OperatorKey = OperatorKey.FromToken(OperatorToken, out _)!,
            Port = 0,
            FetchesPerMinute = 10_000,
            BatchesPerMinute = 10_000,
            PushCallsPerMinute = 10_000,
            PushCallsPerTokenPerMinute = 10_000,
            OperatorCallsPerMinute = 10_000,
            StreamHeartbeat = TimeSpan.FromMilliseconds(200),
        };
        settings = change?.Invoke(settings) ?? settings;
        var faults = new Faults();
        var log = new LogSink();
        var app = await ServicesApp.BuildAsync(settings,
            builder =>
            {
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(log);
                if (inMemory)
                {
                    builder.WebHost.UseTestServer();
                }
            },
            app => app.Use(faults.InvokeAsync));
        await app.StartAsync();
        return new TestService(app, folder, inMemory, faults, settings, log);
    }
}
