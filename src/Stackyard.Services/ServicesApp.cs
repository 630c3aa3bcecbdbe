using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Stackyard.Services.Analytics;
using Stackyard.Services.Config;
using Stackyard.Services.Endpoints;
using Stackyard.Services.Http;
using Stackyard.Services.Push;
using Stackyard.Services.Storage;

namespace Stackyard.Services;

/// <summary>Puts the service together: its stores over one SQLite file, its limits, and its three kinds of endpoint.</summary>
internal static class ServicesApp
{
    /// <summary>
    /// Builds the service. <paramref name="configure"/> lets a test or benchmark change the host (a test server, a
    /// fault injected in front of the endpoints) before it is built; <paramref name="beforeEndpoints"/> adds
    /// middleware ahead of them.
    /// </summary>
    public static WebApplication Build(ServicesSettings settings, Action<WebApplicationBuilder>? configure = null,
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
        var database = new ServicesDatabase(settings.DatabasePath);
        builder.Services.AddSingleton(settings.Clock);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(new ConfigStore(database, settings.Clock));
        builder.Services.AddSingleton(new EventStore(database, settings.Clock));
        builder.Services.AddSingleton(new PushStore(database, settings.Clock));
        builder.Services.AddSingleton(new PerKeyRateLimit(settings.PushCallsPerTokenPerMinute));
        builder.Services.AddSingleton(new PushHub(settings.MaxStreams, settings.MaxStreamsPerToken, settings.MaxStreamsPerAddress));
        builder.Services.AddProblemDetails();
        RateLimits.Add(builder.Services, settings);
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseStatusCodePages();
        beforeEndpoints?.Invoke(app);
        app.UseRateLimiter();
        GameEndpoints.Map(app, settings);
        OperatorEndpoints.Map(app, settings.OperatorKey);
        ConsoleEndpoints.Map(app);
        return app;
    }

    /// <summary>The address a started service listens on, with the port it was given when it asked for port 0.</summary>
    public static Uri Address(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The service is not listening.");
        return new Uri(first);
    }
}
