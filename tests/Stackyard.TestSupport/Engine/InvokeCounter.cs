/*
 * Counts calls to Hit; only this class can change Hits.
 */
using Stackyard.Engine;

namespace Stackyard.TestSupport;

public sealed class InvokeCounter : Component
{
    public int Hits { get; private set; }

    public void Hit() => Hits++;
}
