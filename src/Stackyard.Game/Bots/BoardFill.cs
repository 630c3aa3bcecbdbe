using Stackyard.Engine;

/// <summary>How full the level's board is: the share of its cells that hold a stack, from 0 to 1.</summary>
public static class BoardFill
{
    private const string CellPrefix = "Cell ";

    public static double Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var objects = world.Lifecycle.Objects;
        int cells = 0, taken = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var gameObject = objects[i];
            // A cell is its trigger; a stack standing on it takes the free-cell tag away.
            if (gameObject.Exists && gameObject.ActiveInHierarchy && gameObject.Name.StartsWith(CellPrefix, StringComparison.Ordinal)
                && gameObject.GetComponent<BoxCollider>() is { IsTrigger: true })
            {
                cells++;
                if (gameObject.Tag != TilesHolder.GroundTileTag)
                {
                    taken++;
                }
            }
        }
        return cells == 0 ? 0 : (double)taken / cells;
    }
}
