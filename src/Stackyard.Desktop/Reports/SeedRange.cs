/*
 * Reads a seed range from text and lists its seeds in rising order. The constructor checks
 * nothing, so Count and All rely on the order and size that TryParse enforces; ToString writes a
 * form TryParse reads back.
 */
using System.Globalization;

namespace Stackyard.Desktop.Reports;

/// <summary>The seeds a report plays, "A..B" (both included) or one seed "A".</summary>
internal readonly record struct SeedRange(int First, int Last)
{
    /// <summary>More runs than this is no report one waits for; it is refused rather than started.</summary>
    public const int MaxCount = 10_000;

    public int Count => Last - First + 1;

    public IEnumerable<int> All => Enumerable.Range(First, Count);

    public static bool TryParse(string text, out SeedRange range, out string problem)
    {
        // A refused text leaves the default range, which is seed 0 alone, so callers must look at
        // the result.
        range = default;
        problem = "";
        // Without a separator both ends are the whole text, so "5" means 5..5.
        var separator = text.IndexOf("..", StringComparison.Ordinal);
        var first = separator < 0 ? text : text[..separator];
        var last = separator < 0 ? text : text[(separator + 2)..];
        if (!int.TryParse(first, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var from)
            || !int.TryParse(last, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var to))
        {
            problem = $"--seeds takes a range of whole numbers such as 1..20, not \"{text}\".";
            return false;
        }
        if (to < from)
        {
            problem = $"--seeds {text}: the range ends before it starts.";
            return false;
        }
        // Counted as long, since a range across all of int would overflow; 1..10000 passes and
        // 0..10000 does not.
        if ((long)to - from + 1 > MaxCount)
        {
            problem = $"--seeds {text}: at most {MaxCount} seeds in one report.";
            return false;
        }
        range = new SeedRange(from, to);
        return true;
    }

    public override string ToString() => First == Last
        ? First.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{First}..{Last}");
}
