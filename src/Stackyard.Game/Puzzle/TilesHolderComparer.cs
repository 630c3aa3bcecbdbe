/// <summary>Orders holders by tile count, fewest first.</summary>
public sealed class TilesHolderComparer : IComparer<TilesHolder>
{
    public static readonly TilesHolderComparer Instance = new();

    public int Compare(TilesHolder? x, TilesHolder? y) => (x?.GetListSize() ?? 0).CompareTo(y?.GetListSize() ?? 0);
}
