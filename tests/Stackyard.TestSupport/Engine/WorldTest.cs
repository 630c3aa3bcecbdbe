using Stackyard.Engine;

namespace Stackyard.TestSupport;

/// <summary>Base of a test class that wants a fresh <see cref="TestWorld"/> per test.</summary>
public abstract class WorldTest : IDisposable
{
    protected TestWorld Test { get; } = new();

    protected GameWorld World => Test.World;

    public void Dispose()
    {
        Test.Dispose();
        GC.SuppressFinalize(this);
    }
}
