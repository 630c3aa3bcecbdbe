using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Stackyard.Services.Security;

namespace Stackyard.Services.Bench;

/// <summary>The real service on a free port of 127.0.0.1, over a fresh database, with limits out of the way.</summary>
internal sealed class BenchService : IAsyncDisposable
{
    public const string Token = "bench-operator-token-0123456789";

    private readonly string _folder;

    private BenchService(WebApplication app, string folder)
    {
        App = app;
        _folder = folder;
        Address = ServicesApp.Address(app);
    }

    public WebApplication App { get; }

    public Uri Address { get; }

    public static async Task<BenchService> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-services-bench", Guid.NewGuid().ToString("N"));
        var settings = new ServicesSettings
        {
            Store = Path.Combine(folder, "services.db"),
            OperatorKey = OperatorKey.FromToken(Token, out _)!,
            Port = 0,
            FetchesPerMinute = int.MaxValue,
            BatchesPerMinute = int.MaxValue,
            PushCallsPerMinute = int.MaxValue,
            OperatorCallsPerMinute = int.MaxValue,
        };
        var app = await ServicesApp.BuildAsync(settings, builder => builder.Logging.ClearProviders());
        await app.StartAsync();
        return new BenchService(app, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
