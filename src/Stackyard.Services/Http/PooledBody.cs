using System.Buffers;

namespace Stackyard.Services.Http;

/// <summary>
/// A request body read into buffers lent by the shared pool. An event batch is up to 128 KB: a buffer of its own
/// each time would go to the large-object heap, whose collections, hundreds of batches a second, would pause the
/// fetches answered in the same process.
/// </summary>
internal sealed class PooledBody : IDisposable
{
    private const int FirstSize = 16 * 1024;

    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(FirstSize);

    public int Length { get; private set; }

    /// <summary>What was read; valid until this is disposed of.</summary>
    public ReadOnlyMemory<byte> Content => _buffer.AsMemory(0, Length);

    /// <summary>Reads the whole body; false as soon as more than <paramref name="maxBytes"/> arrived.</summary>
    public async Task<bool> ReadAsync(Stream body, int maxBytes, CancellationToken cancellation)
    {
        while (true)
        {
            if (Length == _buffer.Length)
            {
                var larger = ArrayPool<byte>.Shared.Rent(Math.Min(_buffer.Length * 2, maxBytes + 1));
                _buffer.AsSpan(0, Length).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = larger;
            }
            var read = await body.ReadAsync(_buffer.AsMemory(Length), cancellation);
            if (read == 0)
            {
                return true;
            }
            Length += read;
            if (Length > maxBytes)
            {
                return false;
            }
        }
    }

    public void Dispose() => ArrayPool<byte>.Shared.Return(_buffer);
}
