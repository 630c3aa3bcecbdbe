using System.Numerics;
using Stackyard.Engine;

/// <summary>One coloured tile of a holder's stack; two tiles match when their <see cref="colorId"/> values are equal.</summary>
public sealed class Tile : Component
{
    private static readonly Vector3 FlippedAngles = new(180, 0, 0);

    public int colorId;

    /// <summary>
    /// Hops this tile onto the slot above <paramref name="tilesHolder"/>'s top and makes it that holder's top at once.
    /// The caller re-parents the tile to the receiver in the same frame, so the tweens play in its local frame.
    /// </summary>
    public void GotoTarget(TilesHolder tilesHolder)
    {
        var spawnPoint = tilesHolder.spawnPoint ?? throw new InvalidOperationException("A holder needs a spawn point.");
        Transform.DoLocalJump(spawnPoint.LocalPosition, 3f, 1, 0.2f);
        Transform.DoLocalRotate(FlippedAngles, 0.5f);
        tilesHolder.IncreaseYSpawnPointYPos();
        tilesHolder.tiles.Add(this);
        tilesHolder.NotifyStackChanged();
        AudioManager.Instance?.Play("Click");
    }

    public void PlayDestroyAnim()
    {
        AudioManager.Instance?.Play("TileDestroy");
        Transform.DoScale(0f, 0.5f).OnComplete(static tile => tile.GameObject.World.Destroy(tile.GameObject));
    }
}
