using System.Security.Cryptography;
using System.Text;

namespace Stackyard.Sdk.Firebase;

/// <summary>
/// The device's push token, made once from a secure random source and kept in "push-token" in the data folder. A
/// file that does not hold a well-formed token is moved aside and a new token made.
/// </summary>
internal sealed class PushTokenStore(DataFiles files)
{
    public const string FileName = "push-token";

    private const int TokenBytes = 32;
    private const int MaxFileBytes = 256;

    public string LoadOrCreate(out string? problem)
    {
        problem = null;
        var content = files.ReadSmallFile(FileName, MaxFileBytes, "Push token file", out _, mustBeOwn: true);
        if (content is not null)
        {
            var text = Encoding.UTF8.GetString(content).Trim();
            if (IsWellFormed(text))
            {
                return text;
            }
            files.MoveAside(FileName, "Push token file", "it does not hold a push token");
        }
        var token = Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));
        if (!files.TryWrite(FileName, Encoding.UTF8.GetBytes(token), out var writeProblem))
        {
            problem = $"the push token cannot be kept in {files.PathOf(FileName)} ({writeProblem}); a new one is made next run";
        }
        return token;
    }

    /// <summary>What the service accepts as a token too: 22 to 200 characters of the URL-safe base-64 alphabet.</summary>
    public static bool IsWellFormed(string token) =>
        token.Length is >= 22 and <= 200 && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
