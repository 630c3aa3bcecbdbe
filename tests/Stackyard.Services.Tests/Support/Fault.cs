namespace Stackyard.Services.Tests.Support;

/// <summary>One fault; with <see cref="Times"/> it applies to that many requests and then lets them through.</summary>
public sealed record Fault(FaultKind Kind)
{
    private int _left = int.MaxValue;

    public TimeSpan Delay { get; init; }

    public int Status { get; init; }

    public int RetryAfterSeconds { get; init; }

    public string Body { get; init; } = "";

    public int Times
    {
        init => _left = value;
    }

    public bool Applies() => Interlocked.Decrement(ref _left) >= 0;
}
