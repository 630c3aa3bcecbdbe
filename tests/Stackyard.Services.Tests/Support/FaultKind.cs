namespace Stackyard.Services.Tests.Support;

public enum FaultKind
{
    Delay,
    Status,
    Throttle,
    Body,
    LoseAnswer,

    /// <summary>A 200 whose body is <see cref="Fault.Body"/> repeated until the client goes away.</summary>
    EndlessBody,

    /// <summary>A message stream's headers, then nothing at all.</summary>
    Silent,
}
