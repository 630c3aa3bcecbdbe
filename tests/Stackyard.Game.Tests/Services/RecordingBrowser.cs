using Stackyard.Engine;

namespace Stackyard.Game.Tests.Services;

/// <summary>A browser that only notes what it was asked to open; with <see cref="Fails"/>, it fails to start each time.</summary>
public sealed class RecordingBrowser : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Fails { get; set; }

    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return !Fails;
    }
}
