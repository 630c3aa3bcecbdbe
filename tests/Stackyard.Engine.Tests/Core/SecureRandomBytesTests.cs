namespace Stackyard.Engine.Tests.Core;

public sealed class SecureRandomBytesTests
{
    // Lengths around one GUID's share of random bytes (13), so a fill that ends inside, at or past a GUID is seen.
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(32)]
    public void Every_bit_of_every_byte_varies(int length)
    {
        // A GUID's version or variant bits copied into the output would stay fixed; 200 fills leave a truly random
        // bit unchanged with a chance of 2^-199.
        var seenOne = new byte[length];
        var seenZero = new byte[length];
        var bytes = new byte[length];
        for (var fill = 0; fill < 200; fill++)
        {
            SecureRandomBytes.Fill(bytes);
            for (var i = 0; i < length; i++)
            {
                seenOne[i] |= bytes[i];
                seenZero[i] |= (byte)~bytes[i];
            }
        }
        Assert.All(seenOne, b => Assert.Equal(0xFF, b));
        Assert.All(seenZero, b => Assert.Equal(0xFF, b));
    }
}
