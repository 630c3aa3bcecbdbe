using System.Security.Cryptography;
using System.Text;

namespace Stackyard.Services.Security;

/// <summary>
/// The operator token as the service keeps it: only its SHA-256 hash, compared in constant time. The token is long
/// and random (it is no password), so a plain hash is enough and nothing in memory or on disk gives it back.
/// </summary>
internal sealed class OperatorKey
{
    public const int MinimumLength = 16;

    private readonly byte[] _hash;

    private OperatorKey(byte[] hash)
    {
        _hash = hash;
    }

    /// <summary>The key for a token, or null with the reason when the token is too weak to protect the service.</summary>
    public static OperatorKey? FromToken(string? token, out string problem)
    {
        if (string.IsNullOrWhiteSpace(token))
        {
            problem = $"no operator token: give one with --operator-token or the environment variable {ServicesSettings.TokenVariable}";
            return null;
        }
        if (token.Length < MinimumLength)
        {
            problem = $"the operator token is shorter than {MinimumLength} characters";
            return null;
        }
        problem = "";
        return new OperatorKey(Hash(token));
    }

    public bool Matches(string? presented) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(Hash(presented), _hash);

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
