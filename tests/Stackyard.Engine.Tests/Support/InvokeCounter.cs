/*
 * Counts calls to Hit, so a test can check how often it was invoked.
 */
namespace Stackyard.Engine.Tests.Support;

public sealed class InvokeCounter : Component
{
    public int Hits { get; private set; }

    public void Hit() => Hits++;
}
