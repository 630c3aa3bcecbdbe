using System.Numerics;

/// <summary>
/// Positions of a flat-topped hex grid of <see cref="GameAssets.CellRadius"/>: columns 1.5 radii apart, odd columns
/// half a row lower, so each inner cell has exactly six neighbours around it.
/// </summary>
public static class HexBoard
{
    public static readonly float ColumnStep = 1.5f * GameAssets.CellRadius;
    public static readonly float RowStep = MathF.Sqrt(3f) * GameAssets.CellRadius;

    /// <summary>The centre of cell (column, row) of a board of the given size, the board centred on the origin.</summary>
    public static Vector3 CellPosition(int column, int row, int columns, int rows)
    {
        var x = (column - (columns - 1) / 2f) * ColumnStep;
        var z = (row - (rows - 1) / 2f) * RowStep + (column % 2 == 1 ? RowStep / 2 : 0) - RowStep / 4;
        return new Vector3(x, 0, z);
    }
}
