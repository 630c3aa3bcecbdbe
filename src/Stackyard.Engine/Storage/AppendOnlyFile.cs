using Microsoft.Win32.SafeHandles;

namespace Stackyard.Engine;

/// <summary>
/// A file written by appending lines (the analytics events), opened as the safe writer opens its temporary files:
/// created owner-only, never through a link (O_NOFOLLOW), never waiting on a FIFO, and refused when it is anything
/// but a regular file of this user, even one put there between a look at the path and the open.
/// </summary>
public static class AppendOnlyFile
{
    /// <summary>The file opened for appending; <see cref="IOException"/> when it cannot be, or must not be.</summary>
    public static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        var descriptor = LinuxFileSystem.OpenForAppend(path, out var error);
        if (descriptor < 0)
        {
            throw new IOException($"{path} cannot be opened for appending ({new System.ComponentModel.Win32Exception(error).Message})");
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (LinuxFileSystem.Describe(descriptor) is not { Kind: EntryKind.RegularFile, OtherUsers: false })
        {
            handle.Dispose();
            throw new IOException($"{path} is not a regular file of this user");
        }
        var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }
}
