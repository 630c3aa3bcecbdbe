using System.Text;

namespace VelmorAdScripts;

/// <summary>
/// Text from outside (a push message's sender, a remote value) made fit for one log line: control characters are
/// escaped, so a line break cannot forge a line, and a long text is cut.
/// </summary>
public static class SafeLogText
{
    public const int MaxLength = 80;

    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var builder = new StringBuilder(Math.Min(text.Length, MaxLength) + 8);
        foreach (var c in text.Length > MaxLength ? text[..MaxLength] : text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }
        if (text.Length > MaxLength)
        {
            builder.Append("...");
        }
        return builder.ToString();
    }
}
