/*
 * Checks how a prepared layout of tile holders comes to life over the first fractions of a second
 * after a scene starts. The single test registers assets, loads a scene built in code, then
 * advances the world's clock to just before and just after the last holder is due. The nested
 * scene fills the cell list that the test class passes in, so the same transforms can be compared
 * with where the holders ended up.
 */
using System.Numerics;
using Stackyard.Engine;
using Stackyard.Game.Tests.Shared;

namespace Stackyard.Game.Tests.Maps;

public sealed class AlreadyTilesSpawnerTests : IDisposable
{
    private readonly TestWorld _test = GameTestWorld.Create();
    /// <summary>
    /// Stays empty until the scene is built; its order then matches the spawn points, so cell i
    /// belongs to holder i.
    /// </summary>
    private readonly List<Transform> _cells = [];

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_four_cell_layout_enables_its_fourth_holder_about_0_4_s_after_start_without_a_drag_controller()
    {
        GameAssets.Register(_test.World);
        _test.World.Scenes.Register(new SpawnerScene(_cells));
        _test.World.Scenes.LoadScene(0);
        _test.Step();
        var started = _test.World.Time.ScaledTime;

        // The stops at 0.38 s and 0.42 s bracket the expected 0.4 s, leaving room for frame
        // length.
        Assert.True(_test.RunUntil(() => _test.World.Time.ScaledTime >= started + 0.38));
        var holders = _test.World.FindObjectsOfType<TilesHolder>(includeInactive: true);
        Assert.Equal(4, holders.Count);
        Assert.Equal([true, true, true, false], holders.Select(h => h.Enabled));
        // The tray's drag controllers arrived at 0.3 s, while the fourth holder was still waiting to be placed.
        Assert.NotNull(holders[3].GetComponent<TileController>());

        Assert.True(_test.RunUntil(() => _test.World.Time.ScaledTime >= started + 0.42));
        Assert.All(holders, h => Assert.True(h.Enabled));
        Assert.All(holders, h => Assert.Null(h.GetComponent<TileController>()));
        for (var i = 0; i < 4; i++)
        {
            Assert.Same(_cells[i], holders[i].groundTile);
            Assert.Equal(TileController.PlacedLayer, holders[i].GameObject.Layer);
            Assert.Equal(_cells[i].Position + new Vector3(0, 0.25f, 0), holders[i].Transform.Position);
            Assert.Equal(GameObject.UntaggedTag, _cells[i].GameObject.Tag);
        }
        Assert.Equal(GameObject.UntaggedTag, _cells[3].GameObject.Tag);
        // The fifth cell is outside the spawn group, so it must keep the ground tag that the four
        // occupied cells lose.
        Assert.Equal(TilesHolder.GroundTileTag, _cells[4].GameObject.Tag);
    }

    /// <summary>Five ground cells, a tray spawner with no slots (it still hands out drag controllers), and the spawner.</summary>
    private sealed class SpawnerScene(List<Transform> cells) : ISceneBuilder
    {
        public string Name => "Spawner";

        public void Build(GameWorld world)
        {
            world.CreateObject("GameManager").AddComponent<GameManager>();
            for (var i = 0; i < 5; i++)
            {
                var cell = world.CreateObject($"Cell{i}");
                cell.Tag = TilesHolder.GroundTileTag;
                cell.Transform.Position = new Vector3(i * 4f, 0, 0);
                cells.Add(cell.Transform);
            }
            world.CreateObject("Tray").AddComponent<TilesHolderSpawner>().tilesHolderPrefab = world.Assets.Require<Template>(GameAssets.TilesHolderTemplate);
            var spawner = world.CreateObject("AlreadyTilesSpawner").AddComponent<AlreadyTilesSpawner>();
            spawner.tileHolderPrefab = world.Assets.Require<Template>(GameAssets.TilesHolderTemplate);
            // Only the first four of the five cells become spawn points, which leaves the last one
            // as an untouched control.
            spawner.spawnPointGroups.Add(new AlreadyTilesSpawner.SpawnPointGroup { spawnPoints = cells.Take(4).ToList() });
        }
    }
}
