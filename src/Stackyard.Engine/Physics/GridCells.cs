namespace Stackyard.Engine;

/// <summary>An inclusive rectangle of broad-phase grid cells over x and z; <see cref="IsOversized"/> boxes skip the grid.</summary>
internal readonly record struct GridCells(int MinX, int MinZ, int MaxX, int MaxZ)
{
    public long Count => (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);

    public bool IsOversized => Count > UniformGrid.MaxCellsPerBox;
}
