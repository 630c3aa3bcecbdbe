using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// A development aid (key B): stands a tall stack on every free cell but a few, as a late level's board looks, so
/// how a crowded board reads can be seen at once. The cells left free are the ones nearest the middle of the second
/// row from the back, where a stack in front hides most of a cell.
/// </summary>
public static class CrowdedBoard
{
    /// <summary>Tiles each new stack holds: a run one or two short of a clear, in two or more colours.</summary>
    public const int StackHeight = 11;

    private const float HolderHeight = 0.25f;

    public static void Fill(GameWorld world, int leaveFree)
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = world.Assets.Require<Template>(GameAssets.TilesHolderTemplate);
        var free = world.FindGameObjectsWithTag(TilesHolder.GroundTileTag);
        free.Sort((a, b) => KeptFreeRank(a).CompareTo(KeptFreeRank(b)));
        for (var i = leaveFree; i < free.Count; i++)
        {
            var cell = free[i];
            var holder = world.Instantiate(template, cell.Transform.Position + new Vector3(0, HolderHeight, 0), Quaternion.Identity);
            var stack = holder.RequireComponent<TilesHolder>();
            while (stack.tiles.Count < StackHeight)
            {
                stack.SpawnTiles(Math.Min(4, StackHeight - stack.tiles.Count));
            }
            stack.Enabled = true;
            stack.groundTile = cell.Transform;
            holder.Layer = TileController.PlacedLayer;
            cell.Tag = GameObject.UntaggedTag;
        }
        world.Log.Info($"Board crowded: {Math.Min(leaveFree, free.Count)} cells left free");
    }

    /// <summary>How far a cell lies from the middle of the second row from the back, from its name "Cell column,row".</summary>
    private static float KeptFreeRank(GameObject cell)
    {
        var name = cell.Name;
        var comma = name.IndexOf(',', StringComparison.Ordinal);
        if (!name.StartsWith("Cell ", StringComparison.Ordinal) || comma < 0
            || !int.TryParse(name.AsSpan(5, comma - 5), out var column) || !int.TryParse(name.AsSpan(comma + 1), out var row))
        {
            return float.MaxValue;
        }
        return MathF.Abs(column - 2) + 1.5f * MathF.Abs(row - 1);
    }
}
