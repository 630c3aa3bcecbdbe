namespace Stackyard.Engine;

/// <summary>
/// Bytes from the system's secure random source, had through new GUIDs, which .NET draws from that source:
/// RandomNumberGenerator would load OpenSSL on Linux, megabytes that nothing else of a game start needs.
/// </summary>
public static class SecureRandomBytes
{
    /// <summary>Bytes of a GUID that hold none of its version and variant bits.</summary>
    private static readonly Range[] RandomParts = [new(0, 6), new(9, 16)];

    public static void Fill(Span<byte> destination)
    {
        Span<byte> guid = stackalloc byte[16];
        var filled = 0;
        while (filled < destination.Length)
        {
            Guid.NewGuid().TryWriteBytes(guid);
            foreach (var part in RandomParts)
            {
                var bytes = guid[part];
                var count = Math.Min(bytes.Length, destination.Length - filled);
                bytes[..count].CopyTo(destination[filled..]);
                filled += count;
            }
        }
    }
}
