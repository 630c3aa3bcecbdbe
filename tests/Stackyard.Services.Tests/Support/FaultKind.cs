namespace Stackyard.Services.Tests.Support;

internal enum FaultKind
{
    Delay,
    Status,
    Throttle,
    Body,
    LoseAnswer,
}
