using Stackyard.Engine;

namespace Stackyard.Engine.Tests.Device;

internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return true;
    }
}
