using System.Numerics;
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;

namespace Stackyard.Game.Tests.Puzzle;

/// <summary>The real level scene in a test world, with helpers to aim the pointer at holders and cells.</summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// A null level writes nothing, so a fixture on an existing data folder opens whatever level
    /// that folder holds.
    /// </summary>
    public LevelFixture(int seed = 1, int? level = null, string? dataFolder = null, bool development = false, LevelScene? scene = null)
    {
        Test = GameTestWorld.Create(seed, development, dataFolder);
        StackyardGame.Install(World, GameTestWorld.AdSdks(World), levelScene: scene);
        if (level is { } stored)
        {
            // Stored before the scene loads, because the level number is taken up while the scene
            // starts.
            World.Storage.Settings.SetInt(GameManager.LevelKey, stored);
        }
        World.Scenes.LoadScene(StackyardGame.LevelSceneIndex);
        Test.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public GameManager GameManager => World.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("No GameManager.");

    public TilesHolderChecker Checker => World.FindObjectOfType<TilesHolderChecker>() ?? throw new InvalidOperationException("No checker.");

    public Camera Camera => World.MainCamera ?? throw new InvalidOperationException("No camera.");

    public Transform Cell(int column, int row) =>
        (World.Find($"Cell {column},{row}") ?? throw new InvalidOperationException("No such cell.")).Transform;

    /// <summary>
    /// A holder counts as a tray holder while its component is disabled; Place sets Enabled to
    /// true, which takes a holder out of this list.
    /// </summary>
    public List<TilesHolder> TrayHolders()
    {
        var holders = World.FindObjectsOfType<TilesHolder>();
        holders.RemoveAll(h => h.Enabled);
        return holders;
    }

    /// <summary>Clears the pre-placed holders once they are down, so a test lays out the board itself.</summary>
    public void ClearBoard()
    {
        // One second lets the pre-placed holders come down first, so that they pass the test
        // below.
        Test.Run(1.0);
        foreach (var holder in World.FindObjectsOfType<TilesHolder>())
        {
            if (holder.Enabled && holder.groundTile is { } cell)
            {
                // The tag marks a cell as free. It has to be given back here, or the cell would
                // stay taken after its holder is gone.
                cell.GameObject.Tag = TilesHolder.GroundTileTag;
                World.Destroy(holder.GameObject);
            }
        }
        Test.Step();
    }

    /// <summary>Replaces a holder's stack by tiles of the given colours, bottom first.</summary>
    public void SetStack(TilesHolder holder, params int[] colors)
    {
        foreach (var tile in holder.tiles)
        {
            World.Destroy(tile.GameObject);
        }
        holder.tiles.Clear();
        // The height offset and the spawn point go back to the base together; otherwise the new
        // tiles would start at the height of the old stack.
        holder.yIncVal = 0;
        holder.spawnPoint!.LocalPosition = Vector3.Zero;
        foreach (var color in colors)
        {
            var template = World.Assets.Require<Template>(GameAssets.TileTemplate(color));
            var tile = World.Instantiate(template, holder.spawnPoint.Position, Quaternion.Identity, holder.Transform);
            holder.tiles.Add(tile.RequireComponent<Tile>());
            // Moves the spawn point on for the next tile, so the order of the colours becomes the
            // order of the stack and the last colour ends on top.
            holder.IncreaseYSpawnPointYPos();
        }
        holder.NotifyStackChanged();
    }

    /// <summary>A placed holder with the given stack on a cell, as a pre-placed layout puts it.</summary>
    public TilesHolder Place(int column, int row, params int[] colors)
    {
        var cell = Cell(column, row);
        var template = World.Assets.Require<Template>(GameAssets.TilesHolderTemplate);
        var holder = World.Instantiate(template, cell.Position + new Vector3(0, TilesHolder.TileStep, 0), Quaternion.Identity)
            .RequireComponent<TilesHolder>();
        SetStack(holder, colors);
        holder.Enabled = true;
        holder.groundTile = cell;
        holder.GameObject.Layer = TileController.PlacedLayer;
        // Removing the free-cell tag makes the cell occupied, the reverse of what ClearBoard does.
        cell.GameObject.Tag = GameObject.UntaggedTag;
        return holder;
    }

    /// <summary>Presses a tray holder, drags it over a cell in a few pointer moves and releases it there.</summary>
    public void Drop(TilesHolder trayHolder, Transform cell)
    {
        // The controller is what makes a holder draggable, so a holder without one fails here and
        // not later as a drag without effect.
        var controller = trayHolder.GetComponent<TileController>() ?? throw new InvalidOperationException("The holder is not draggable.");
        var from = GreedyBot.Flat(Camera.WorldToScreenPoint(trayHolder.Transform.Position + new Vector3(0, 0.3f, 0)));
        Test.PointerDown(from);
        var to = GreedyBot.PointerFor(Camera, controller, cell.Position);
        // The moves go in sixths of the way, from 1/6 to 6/6, so the last one lands exactly on the
        // target point.
        for (var i = 1; i <= 6; i++)
        {
            Test.PointerMove(Vector2.Lerp(from, to, i / 6f));
        }
        // Lets the world handle the last move before the release.
        Test.Step();
        Test.PointerUp();
    }

    public void Dispose() => Test.Dispose();
}
