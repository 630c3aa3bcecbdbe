namespace Stackyard.Services.Analytics;

/// <summary>One event as a game sends it: its own id, its name and when it happened on the device.</summary>
internal sealed record IncomingEvent(Guid Id, string Name, DateTimeOffset Time);
