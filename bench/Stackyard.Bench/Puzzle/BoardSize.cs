/*
 * Holds the columns and rows of a board and converts them to and from text, where Parse accepts
 * what ToString writes.
 */
using System.Globalization;

/// <summary>Columns by rows of a level board, written "5x6" on the command line.</summary>
public readonly record struct BoardSize(int Columns, int Rows)
{
    public static readonly BoardSize Standard = new(LevelScene.Columns, LevelScene.Rows);

    public int Cells => Columns * Rows;

    public static BoardSize Parse(string text)
    {
        // The separator is a lower-case x and NumberStyles.None admits digits only, so "20x20"
        // parses to 400 cells while "20X20", "-5x6" and "5 x 6" end in the exception.
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var columns)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var rows))
        {
            return new BoardSize(columns, rows);
        }
        throw new ArgumentException($"A board size is written COLUMNSxROWS, as 20x20; got \"{text}\".");
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Columns}x{Rows}");
}
