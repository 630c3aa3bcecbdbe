using System.Globalization;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Stackyard.Services.Http;

/// <summary>
/// What a connection may cost before it sends a request: the total and per-address caps, and how long an idle or
/// slow connection is kept. Without them, connections that send nothing pile up until the process runs out of files.
/// </summary>
internal static class ConnectionLimits
{
    /// <summary>Files kept for the database, logs and the runtime when the connection cap is fitted to the file limit.</summary>
    private const int ReservedFiles = 256;

    public static void Apply(KestrelServerOptions kestrel, ServicesSettings settings, ILogger log)
    {
        var limits = kestrel.Limits;
        limits.MaxConcurrentConnections = FitToFileLimit(settings.MaxConnections, log);
        limits.MaxConcurrentUpgradedConnections = limits.MaxConcurrentConnections;
        limits.KeepAliveTimeout = settings.IdleTimeout;
        limits.RequestHeadersTimeout = settings.RequestHeadersTimeout;
        limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
        limits.MinResponseDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
        limits.Http2.MaxStreamsPerConnection = 32;
    }

    /// <summary>The cap, lowered so that connections alone cannot use up the files the process may open.</summary>
    private static int FitToFileLimit(int wanted, ILogger log)
    {
        if (OpenFileLimit() is not { } files || files - ReservedFiles >= wanted)
        {
            return wanted;
        }
        var fitted = Math.Max(1, files - ReservedFiles);
        log.LogWarning("The process may open {Files} files, so at most {Fitted} connections are held instead of {Wanted}; raise ulimit -n for more.",
            files, fitted, wanted);
        return fitted;
    }

    /// <summary>The soft limit on open files (Linux), or null where it cannot be read.</summary>
    private static int? OpenFileLimit()
    {
        try
        {
            var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            var soft = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(3);
            return int.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) ? limit : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
