using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Stackyard.Services.Analytics;
using Stackyard.Services.Config;
using Stackyard.Services.Endpoints;
using Stackyard.Services.Http;
using Stackyard.Services.Push;
using Stackyard.Services.Storage;

namespace Stackyard.Services;

/// <summary>Puts the service together: its store (a SQLite file or a shared PostgreSQL database), its limits, and its three kinds of endpoint.</summary>
internal static class ServicesApp
{
    /// <summary>
    /// Builds the service. <paramref name="configure"/> lets a test or benchmark change the host (a test server, a
    /// fault injected in front of the endpoints) before it is built; <paramref name="beforeEndpoints"/> adds
    /// middleware ahead of them.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(ServicesSettings settings, Action<WebApplicationBuilder>? configure = null,
        Action<WebApplication>? beforeEndpoints = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Per-request information lines would cost more than a fetch answered with 304; start and stop still show.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            var perAddress = new ConnectionsPerAddress(settings.MaxConnectionsPerAddress);
            kestrel.Listen(settings.Bind, settings.Port, listen => listen.Use(perAddress.Wrap));
            ConnectionLimits.Apply(kestrel, settings, kestrel.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Stackyard.Services"));
            kestrel.Limits.MaxRequestBodySize = OperatorEndpoints.MaxConfigBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.AddServerHeader = false;
        });
        var store = await OpenStoreAsync(settings.Store);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(settings.Clock);
        // Made by a factory, so the container disposes of it, after everything that uses it.
        builder.Services.AddSingleton(_ => store);
        builder.Services.AddSingleton<ConfigStore>();
        builder.Services.AddSingleton<EventStore>();
        builder.Services.AddSingleton<PushStore>();
        builder.Services.AddSingleton(new PerKeyRateLimit(settings.PushCallsPerTokenPerMinute));
        builder.Services.AddSingleton(new PushHub(settings.MaxStreams, settings.MaxStreamsPerToken, settings.MaxStreamsPerAddress));
        builder.Services.AddSingleton<PushFanOut>();
        builder.Services.AddHostedService<StoreWatcher>();
        builder.Services.AddSingleton<StreamCensus>();
        builder.Services.AddHostedService(services => services.GetRequiredService<StreamCensus>());
        builder.Services.AddProblemDetails();
        RateLimits.Add(builder.Services, settings);
        configure?.Invoke(builder);

        var app = builder.Build();
        // The version to answer and the newest message are known before the first request can arrive.
        await app.Services.GetRequiredService<ConfigStore>().RefreshAsync();
        await app.Services.GetRequiredService<PushFanOut>().CatchUpAsync();
        app.UseStatusCodePages();
        beforeEndpoints?.Invoke(app);
        app.UseRateLimiter();
        GameEndpoints.Map(app, settings);
        OperatorEndpoints.Map(app, settings.OperatorKey);
        ConsoleEndpoints.Map(app);
        return app;
    }

    /// <summary>Opens the store a setting names, bringing its schema up to date.</summary>
    public static async Task<IServicesStore> OpenStoreAsync(string store)
    {
        if (!PostgresAddress.IsPostgres(store))
        {
            return SqliteServicesStore.Open(store);
        }
        var address = PostgresAddress.Parse(store, out var problem) ?? throw new StoreException(problem);
        return await PostgresServicesStore.OpenAsync(address);
    }

    /// <summary>The address a started service listens on, with the port it was given when it asked for port 0.</summary>
    public static Uri Address(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The service is not listening.");
        return new Uri(first);
    }
}
