namespace Stackyard.Services.Analytics;

/// <summary>One day's count of one event name, or, without a name, the sum of that day's <see cref="OtherNames"/> names past the top ones.</summary>
internal sealed record EventCount(string Day, string? Name, long Count, long OtherNames = 0)
{
    /// <summary>A row of a store's counts: a named one, or the sum of <paramref name="names"/> names past the top.</summary>
    public static EventCount Of(string day, string? name, long count, long names) =>
        name is null ? new EventCount(day, null, count, names) : new EventCount(day, name, count);
}
