namespace Stackyard.Engine;

internal static class Utf8Text
{
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The content without a leading byte-order mark, which a hand-edited file may carry.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] content) =>
        content.AsSpan().StartsWith(Bom) ? content.AsMemory(Bom.Length) : content;
}
