namespace Stackyard.Services.Analytics;

/// <summary>A batch of events as the service took it: the events and when they arrived.</summary>
internal sealed record ReceivedBatch(IReadOnlyList<IncomingEvent> Events, DateTimeOffset ReceivedAt)
{
    private static readonly TimeSpan FutureSlack = TimeSpan.FromDays(1);
    private static readonly TimeSpan OldestDay = TimeSpan.FromDays(30);

    /// <summary>The day an event counts on: the device's, unless that is more than a day ahead or over 30 days old.</summary>
    public DateOnly DayOf(IncomingEvent e)
    {
        var when = e.Time > ReceivedAt + FutureSlack || e.Time < ReceivedAt - OldestDay ? ReceivedAt : e.Time;
        return DateOnly.FromDateTime(when.UtcDateTime);
    }
}
