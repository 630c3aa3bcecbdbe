using System.CommandLine.Parsing;
using System.Globalization;
using Stackyard.Engine;

namespace Stackyard.Desktop;

/// <summary>
/// Parsers and checks for option values, run by the command-line parser itself: a value of the wrong type, out of
/// range, not finite or empty becomes a parse error naming the option, shown with the usage (exit code 1).
/// </summary>
internal static class OptionValues
{
    // Enough of a file's start to tell a state file or a PNG picture from anything else.
    private const int StartBytes = 64;

    /// <summary>Whether a file begins as a state file does: a JSON object whose first member is "frame".</summary>
    public static bool IsStateFileStart(byte[] start) =>
        start.Where(b => b is not ((byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')).ToArray().AsSpan().StartsWith("{\"frame\":"u8);

    /// <summary>Whether a file begins as a PNG picture does.</summary>
    public static bool IsPngStart(byte[] start) => start.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

    /// <summary>A whole number from <paramref name="minimum"/> to <paramref name="maximum"/>.</summary>
    public static Func<ArgumentResult, int?> WholeNumber(string option, int minimum, int maximum = int.MaxValue) => result =>
    {
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) &&
            value >= minimum && value <= maximum)
        {
            return value;
        }
        result.AddError($"{option} takes a whole number from {minimum} to {maximum}; \"{text}\" is not one.");
        return null;
    };

    /// <summary>A finite number of seconds above 0 and at most <paramref name="maximum"/>.</summary>
    public static Func<ArgumentResult, double?> Seconds(string option, double maximum) => result =>
    {
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) &&
            double.IsFinite(value) && value > 0 && value <= maximum)
        {
            return value;
        }
        result.AddError($"{option} takes a number of seconds above 0 and at most {maximum.ToString(CultureInfo.InvariantCulture)}; \"{text}\" is not one.");
        return null;
    };

    /// <summary>A share from 0 to 1.</summary>
    public static Func<ArgumentResult, double?> Share(string option) => result =>
    {
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value is >= 0 and <= 1)
        {
            return value;
        }
        result.AddError($"{option} takes a share from 0 to 1 (0.5 is half); \"{text}\" is not one.");
        return null;
    };

    /// <summary>A path that is not empty and that this system can take.</summary>
    public static Func<ArgumentResult, string?> Path(string option) => result =>
    {
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{option} needs a path, not an empty text.");
            return null;
        }
        try
        {
            return System.IO.Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            result.AddError($"{option} \"{text}\" is not a usable path ({e.Message}).");
            return null;
        }
    };

    /// <summary>A folder that may be the data folder (<see cref="DataFolderCheck"/>).</summary>
    public static Func<ArgumentResult, string?> DataFolder(string option) => result =>
    {
        var path = Path(option)(result);
        if (path is not null && DataFolderCheck.ProblemWith(path) is { } problem)
        {
            result.AddError($"{option} {path} cannot be the data folder: {problem}. Give a new or empty folder, or one Stackyard already uses.");
            return null;
        }
        return path;
    };

    /// <summary>
    /// A file path whose folder exists or can be made: the nearest existing ancestor is a folder, not a file. A regular
    /// file already there is replaced only when its first bytes are this option's own output (<paramref name="isOwnStart"/>),
    /// so a mistyped path never costs a file of the player's. Nothing is created while parsing.
    /// </summary>
    public static Func<ArgumentResult, string?> FileInCreatableFolder(string option, Func<byte[], bool> isOwnStart, string what) => result =>
    {
        var path = Path(option)(result);
        if (path is null)
        {
            return null;
        }
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            result.AddError($"{option} \"{path}\" is a folder; it needs a file name.");
            return null;
        }
        if (IsOtherFile(path, isOwnStart))
        {
            result.AddError($"{option} \"{path}\" is a file that is not {what}; it would be replaced. Give a new file name.");
            return null;
        }
        for (var folder = System.IO.Path.GetDirectoryName(path); !string.IsNullOrEmpty(folder); folder = System.IO.Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(folder))
            {
                return path;
            }
            if (File.Exists(folder))
            {
                result.AddError($"{option} \"{path}\" cannot be written: its folder cannot be created, because {folder} is a file.");
                return null;
            }
        }
        return path;
    };

    // A regular file that does not begin as ours. A link, a FIFO or nothing is no player's file: the write replaces
    // the entry itself, never opening it or what it points to.
    private static bool IsOtherFile(string path, Func<byte[], bool> isOwnStart)
    {
        if (DataEntry.KindOf(path) != EntryKind.RegularFile)
        {
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var start = new byte[StartBytes];
            return !isOwnStart(start[..stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One that cannot even be read is not replaced either.
            return true;
        }
    }
}
