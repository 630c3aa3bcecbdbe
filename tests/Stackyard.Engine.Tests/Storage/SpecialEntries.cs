using System.Diagnostics;

namespace Stackyard.Engine.Tests.Storage;

/// <summary>Entries a data folder should never open as files, made the way the system makes them.</summary>
internal static class SpecialEntries
{
    public static void MakeFifo(string path) => Run("mkfifo", path);

    /// <summary>Makes the entry another user's (needs root).</summary>
    public static void GiveToAnotherUser(string path) => Run("chown", "-h", "4242:4242", path);

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
