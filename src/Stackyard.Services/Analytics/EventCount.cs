/*
 * One row of the totals that EventStore.CountsByDay returns.
 */
namespace Stackyard.Services.Analytics;

internal sealed record EventCount(string Day, string Name, long Count);
