namespace Stackyard.Engine;

public sealed class KeyValueStore
{
    public void Save()
    {
    }
}
