using System.Net;
using Stackyard.Services.Security;

namespace Stackyard.Services;

/// <summary>How one run of the service is set up. The operator token is held only as its hash.</summary>
internal sealed record ServicesSettings
{
    public const string TokenVariable = "STACKYARD_OPERATOR_TOKEN";

    public const string StoreVariable = "STACKYARD_STORE";

    /// <summary>The SQLite file, or a postgres:// address of a database several instances share.</summary>
    public required string Store { get; init; }

    public required OperatorKey OperatorKey { get; init; }

    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (tests and benchmarks).</summary>
    public int Port { get; init; } = 5080;

    /// <summary>Configuration fetches one address may make per minute before it is told to wait.</summary>
    public int FetchesPerMinute { get; init; } = 60;

    /// <summary>Event batches one address may send per minute.</summary>
    public int BatchesPerMinute { get; init; } = 120;

    /// <summary>Push registrations and stream openings one address may make per minute.</summary>
    public int PushCallsPerMinute { get; init; } = 30;

    /// <summary>Registrations and stream openings one push token may make per minute, from however many addresses.</summary>
    public int PushCallsPerTokenPerMinute { get; init; } = 10;

    /// <summary>Operator requests (console and API) one address may make per minute.</summary>
    public int OperatorCallsPerMinute { get; init; } = 300;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How often the store is asked for what other instances published or sent, when no notification came.</summary>
    public TimeSpan StorePoll { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>How often an open message stream sends a keep-alive comment.</summary>
    public TimeSpan StreamHeartbeat { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Connections held at once; more are closed as they arrive. Lowered to what the file limit allows.</summary>
    public int MaxConnections { get; init; } = 12_000;

    /// <summary>Connections one address may hold at once, so one client cannot take every connection.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>How long a connection may wait between requests (and before its first) before it is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a client may take to send a request's headers once it started.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Message streams held at once, over every game.</summary>
    public int MaxStreams { get; init; } = 10_000;

    /// <summary>Streams one push token may hold; a newer one replaces the oldest (a game that reconnects).</summary>
    public int MaxStreamsPerToken { get; init; } = 2;

    /// <summary>Streams one address may hold at once.</summary>
    public int MaxStreamsPerAddress { get; init; } = 32;
}
