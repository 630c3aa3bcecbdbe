using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// The named assets of the build: materials, tile and holder templates, sprites and clips. Registered once per
/// world; scene builders load them by name.
/// </summary>
public static class GameAssets
{
    public const string GroundMat = "GroundMat";
    public const string SelectedGroundMat = "SelectedGroundMat";
    public const string BgMat = "BgMat";
    public const string HolderBaseMat = "HolderBaseMat";
    public const string TrayMat = "TrayMat";
    public const string TilesHolderTemplate = "TilesHolder";
    public const string SoundOnSprite = "SoundOn";
    public const string SoundOffSprite = "SoundOff";

    /// <summary>Largest number of tiles dealt to a new holder.</summary>
    public const int MaxTiles = 6;

    /// <summary>Width of a tile and the corner radius of a ground cell (the hex grid's size).</summary>
    public const float CellRadius = 0.6f;

    /// <summary>
    /// The neighbour box of a holder: together with a holder's collider (0.5 wide) it reaches the six cells around
    /// a flat-topped hex grid of <see cref="CellRadius"/> (centres 0.9 and 1.04 apart along x and z) and none of
    /// the next ring (centres 1.56 or more apart along z, 1.8 along x).
    /// </summary>
    public static readonly Vector3 HolderBoxSize = new(2.2f, 1f, 2.1f);

    public static readonly Vector3 HolderColliderSize = new(0.5f, 1.6f, 0.5f);

    public const string BoardFrameMat = "BoardFrameMat";

    public static string TileTemplate(int colorId) => "Tile" + colorId;

    public static string TileMaterial(int colorId) => "TileMat" + colorId;

    public static void Register(GameWorld world)
    {
        var assets = world.Assets;
        assets.Add(GroundMat, new Material(GroundMat, TilePalette.Ground));
        assets.Add(SelectedGroundMat, new Material(SelectedGroundMat, TilePalette.SelectedGround));
        assets.Add(BgMat, new Material(BgMat, TilePalette.Backgrounds[0]));
        assets.Add(TrayMat, new Material(TrayMat, TilePalette.Tray));
        assets.Add(BoardFrameMat, new Material(BoardFrameMat, TilePalette.BoardFrame));
        var baseMat = new Material(HolderBaseMat, TilePalette.HolderBase);
        assets.Add(HolderBaseMat, baseMat);

        var tileTemplates = new List<Template>();
        for (var colorId = 0; colorId < TilePalette.Colors.Length; colorId++)
        {
            var material = new Material(TileMaterial(colorId), TilePalette.Colors[colorId]);
            assets.Add(material.Name, material);
            var template = CreateTileTemplate(colorId, material);
            tileTemplates.Add(template);
            assets.Add(template.Name, template);
        }
        assets.Add(TilesHolderTemplate, CreateHolderTemplate(tileTemplates, baseMat));

        assets.Add(SoundOnSprite, new Sprite(SoundOnSprite, SpriteShape.SoundOn));
        assets.Add(SoundOffSprite, new Sprite(SoundOffSprite, SpriteShape.SoundOff));
        foreach (var clip in SoundClips.All)
        {
            world.Audio.AddClip(clip);
        }
    }

    private static Template CreateTileTemplate(int colorId, Material material) => new(TileTemplate(colorId), root =>
    {
        root.AddComponent<Tile>().colorId = colorId;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.HexPrism;
        renderer.Material = material;
        root.Transform.LocalScale = new Vector3(2 * CellRadius * 0.85f, 0.2f, 2 * CellRadius * 0.85f);
    });

    private static Template CreateHolderTemplate(List<Template> tileTemplates, Material baseMat) => new(TilesHolderTemplate, root =>
    {
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = HolderColliderSize;
        collider.Center = new Vector3(0, HolderColliderSize.Y / 2 - 0.1f, 0);

        var stand = root.World.CreateObject("Base", root.Transform);
        stand.Transform.LocalPosition = new Vector3(0, -0.13f, 0);
        stand.Transform.LocalScale = new Vector3(2 * CellRadius * 0.9f, 0.05f, 2 * CellRadius * 0.9f);
        var standRenderer = stand.AddComponent<MeshRenderer>();
        standRenderer.Mesh = MeshKind.HexPrism;
        standRenderer.Material = baseMat;

        var spawnPoint = root.World.CreateObject("SpawnPoint", root.Transform);
        var holder = root.AddComponent<TilesHolder>();
        root.AddComponent<HolderLook>();
        holder.maxTiles = MaxTiles;
        holder.tilesPrefabs = [.. tileTemplates];
        holder.spawnPoint = spawnPoint.Transform;
        holder.boxSize = HolderBoxSize;
        holder.layerMask = LayerMask.Of(TileController.PlacedLayer);
    });
}
