namespace Stackyard.Services.Analytics;

/// <summary>One day's count of one event name, or, without a name, the sum of that day's <see cref="OtherNames"/> names past the top ones.</summary>
internal sealed record EventCount(string Day, string? Name, long Count, long OtherNames = 0);
