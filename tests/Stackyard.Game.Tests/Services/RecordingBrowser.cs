using Stackyard.Engine;

namespace Stackyard.Game.Tests.Services;

/// <summary>A browser that only notes what it was asked to open.</summary>
public sealed class RecordingBrowser : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return true;
    }
}
