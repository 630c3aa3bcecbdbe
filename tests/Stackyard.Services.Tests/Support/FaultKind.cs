/*
 * Selects what Faults.InvokeAsync does to a request that a fault applies to.
 */
namespace Stackyard.Services.Tests.Support;

public enum FaultKind
{
    Delay,
    Status,
    Throttle,
    Body,
    LoseAnswer,
}
