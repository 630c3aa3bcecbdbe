using System.Diagnostics;

namespace Stackyard.Engine.Tests.Storage;

/// <summary>Entries a data folder should never open as files, made the way the system makes them.</summary>
internal static class SpecialEntries
{
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
