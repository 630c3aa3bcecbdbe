using System.Text;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// Reads UTF-8 lines ("\n", "\r\n" or "\r") from a stream, never holding more than the cap: a longer line fails
/// the read with <see cref="InvalidDataException"/> as soon as it passes the cap, so a line without an end costs no
/// memory. Every read must bring a byte before the silence limit, else it fails with <see cref="TimeoutException"/>.
/// </summary>
internal sealed class BoundedLineReader(Stream stream, int maxLineBytes, TimeSpan silence, TimeProvider clock)
{
    private readonly byte[] _buffer = new byte[16 * 1024];
    private readonly MemoryStream _line = new();
    private int _start;
    private int _end;
    private bool _afterCarriageReturn;

    /// <summary>The next line without its end, or null at the end of the stream.</summary>
    public async Task<string?> ReadLineAsync(CancellationToken cancellation)
    {
        while (true)
        {
            for (; _start < _end; _start++)
            {
                var b = _buffer[_start];
                var skip = _afterCarriageReturn && b == '\n';
                _afterCarriageReturn = b == '\r';
                if (skip)
                {
                    continue;
                }
                if (b is (byte)'\n' or (byte)'\r')
                {
                    _start++;
                    var line = Encoding.UTF8.GetString(_line.GetBuffer(), 0, (int)_line.Length);
                    _line.SetLength(0);
                    return line;
                }
                if (_line.Length >= maxLineBytes)
                {
                    throw new InvalidDataException($"a line is longer than {maxLineBytes / 1024} KB");
                }
                _line.WriteByte(b);
            }
            _start = 0;
            _end = await FillAsync(cancellation).ConfigureAwait(false);
            if (_end == 0)
            {
                return null;
            }
        }
    }

    private async Task<int> FillAsync(CancellationToken cancellation)
    {
        using var quiet = new CancellationTokenSource(silence, clock);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellation, quiet.Token);
        try
        {
            return await stream.ReadAsync(_buffer, either.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException && quiet.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            throw new TimeoutException($"nothing came for {silence.TotalSeconds:0.#} seconds");
        }
    }
}
