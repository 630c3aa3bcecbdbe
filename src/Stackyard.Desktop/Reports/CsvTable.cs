/*
 * Holds rows as text already formatted on entry, so the CSV bytes and the page's table show the
 * same strings. Add checks a row's width and runs each cell through Format; ToCsv then writes the
 * headers and rows, quoting where needed, as UTF-8 with a newline after each line.
 */
using System.Globalization;
using System.Text;

namespace Stackyard.Desktop.Reports;

/// <summary>A table for a CSV file and the report page alike: invariant numbers, empty cells for what was not measured.</summary>
internal sealed class CsvTable(params string[] headers)
{
    private readonly List<string[]> _rows = [];

    public IReadOnlyList<string> Headers => headers;

    public IReadOnlyList<string[]> Rows => _rows;

    public void Add(params object?[] cells)
    {
        // Readers index a row by its header's position, so a row of another width must not get in.
        if (cells.Length != headers.Length)
        {
            throw new ArgumentException($"a row of {cells.Length} cells in a table of {headers.Length} columns", nameof(cells));
        }
        _rows.Add([.. cells.Select(Format)]);
    }

    public byte[] ToCsv()
    {
        var text = new StringBuilder();
        text.AppendJoin(',', headers.Select(Quote)).Append('\n');
        foreach (var row in _rows)
        {
            text.AppendJoin(',', row.Select(Quote)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    public static string Format(object? value) => value switch
    {
        null => "",
        double number when double.IsNaN(number) => "",
        double number => number.ToString("0.####", CultureInfo.InvariantCulture),
        // Money to the micro, as the networks report it.
        decimal money => money.ToString("0.######", CultureInfo.InvariantCulture),
        bool flag => flag ? "yes" : "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Only a comma, quote or line break forces quoting, with inner quotes doubled: a "b" becomes
    /// "a ""b""".
    /// </summary>
    private static string Quote(string cell) =>
        cell.AsSpan().IndexOfAny(",\"\n\r") < 0 ? cell : "\"" + cell.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
