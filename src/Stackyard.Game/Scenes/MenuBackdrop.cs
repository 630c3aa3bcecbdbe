/*
 * Build creates the whole scene in one pass: camera and table first, then a board carrying a
 * plate, 19 cells and their stacks. CellPlaces returns the cell centres nearest first, and Build
 * pairs them by index with s_stacks, so the two must agree in length and order. Cells and stacks
 * are children of the board and move with its Turntable, while table and camera stay outside it.
 * No state is kept between calls, so a second call would add a second set of objects.
 */
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// The main menu's backdrop: a small hex board of the game's stacks on a warm table, turning slowly behind the
/// title and buttons, so the menu shows what the game is before the player presses Play.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Stack heights and colour pairs of the 19 cells, centre first then ring by ring; 0 leaves a cell free.</summary>
    private static readonly (int Lower, int Upper, int LowerColor, int UpperColor)[] s_stacks =
    [
        (3, 6, 1, 0), (0, 4, 2, 2), (2, 3, 3, 4), (0, 0, 0, 0), (1, 5, 0, 3), (0, 2, 4, 1), (3, 3, 2, 1),
        (0, 3, 1, 1), (0, 0, 0, 0), (2, 2, 4, 0), (0, 5, 3, 3), (0, 0, 0, 0), (1, 2, 0, 2), (0, 6, 4, 4),
        (0, 0, 0, 0), (2, 4, 1, 3), (0, 3, 0, 0), (0, 0, 0, 0), (4, 1, 2, 4),
    ];

    public static void Build(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneLook.WarmLight(world);
        ColorBlindShapes.Apply(world);
        var cameraObject = world.CreateObject("MenuCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearColor = Color.FromBytes(236, 200, 160);
        cameraObject.Transform.Position = new Vector3(0, 15f, 12.5f);
        // About 52 degrees downward: with the view along -Z it meets y = 0 near z = 0.8, in front
        // of the board's centre at -0.4, so the board appears a little above mid-screen.
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.91f);

        var table = world.CreateObject("Table");
        table.Transform.Position = new Vector3(0, -0.3f, 0);
        table.Transform.LocalScale = new Vector3(80, 1, 80);
        AddRenderer(table, MeshKind.Plane, new Material("MenuTable", Color.FromBytes(222, 178, 138)));

        var board = world.CreateObject("MenuBoard");
        // At y = 0 the board adds nothing to its children's heights, so these can be compared
        // directly with the table's -0.3.
        board.Transform.Position = new Vector3(0, 0, -0.4f);
        board.AddComponent<Turntable>();
        var plate = world.CreateObject("Plate", board.Transform);
        plate.Transform.LocalPosition = new Vector3(0, -0.16f, 0);
        plate.Transform.LocalScale = new Vector3(5.6f, 0.12f, 5.6f);
        AddRenderer(plate, MeshKind.HexPrism, world.Assets.Require<Material>(GameAssets.BoardFrameMat));
        var plateShadow = plate.AddComponent<BlobShadow>();
        plateShadow.Radius = 3.6f;
        plateShadow.Opacity = 0.3f;
        // Just 0.01 above the table plane, so the shadow isn't hidden by it.
        plateShadow.GroundHeight = -0.29f;

        var cells = CellPlaces();
        var ground = world.Assets.Require<Material>(GameAssets.GroundMat);
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = world.CreateObject("MenuCell " + i, board.Transform);
            cell.Transform.LocalPosition = cells[i];
            cell.Transform.LocalScale = new Vector3(2 * GameAssets.CellRadius * 0.96f, 0.2f, 2 * GameAssets.CellRadius * 0.96f);
            AddRenderer(cell, MeshKind.HexPrism, ground);
            // The stack is a sibling of its cell, not a child, so the cell's flattened scale
            // doesn't distort the tiles.
            AddStack(world, board.Transform, cells[i], s_stacks[i]);
        }
    }

    private static void AddStack(GameWorld world, Transform board, Vector3 cell, (int Lower, int Upper, int LowerColor, int UpperColor) stack)
    {
        var count = stack.Lower + stack.Upper;
        if (count == 0)
        {
            return;
        }
        var root = world.CreateObject("MenuStack", board);
        root.Transform.LocalPosition = cell + new Vector3(0, TilesHolder.TileStep, 0);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.GroundHeight = 0.105f;
        // Grows with the tile count: the centre stack (3, 6, 1, 0) gives 9 steps.
        shadow.CasterHeight = count * TilesHolder.TileStep;
        for (var k = 0; k < count; k++)
        {
            // Lower tiles come first: in (3, 6, 1, 0), k = 0 to 2 take colour 1 and k = 3 to 8
            // colour 0. With Lower 0, every tile takes UpperColor.
            var color = k < stack.Lower ? stack.LowerColor : stack.UpperColor;
            var tile = world.CreateObject("MenuTile", root.Transform);
            tile.Transform.LocalPosition = new Vector3(0, k * TilesHolder.TileStep, 0);
            tile.Transform.LocalScale = new Vector3(2 * GameAssets.CellRadius * 0.85f, 0.2f, 2 * GameAssets.CellRadius * 0.85f);
            AddRenderer(tile, MeshKind.HexPrism, world.Assets.Require<Material>(GameAssets.TileMaterial(color)));
        }
    }

    /// <summary>A hex of radius two: the centre, then the rings of six and twelve cells.</summary>
    private static List<Vector3> CellPlaces()
    {
        var places = new List<Vector3>();
        for (var q = -2; q <= 2; q++)
        {
            // These limits keep q + r within -2 to 2 as well, cutting the corners off the 5 by 5
            // square: columns of 3, 4, 5, 4 and 3 cells, 19 in all.
            for (var r = Math.Max(-2, -q - 2); r <= Math.Min(2, -q + 2); r++)
            {
                var x = HexBoard.ColumnStep * q;
                // Each column shifts half a row against the last; the float division keeps that
                // half for odd q, so q = 1, r = 0 gives z = 0.5 * RowStep.
                var z = HexBoard.RowStep * (r + q / 2f);
                places.Add(new Vector3(x, 0, z));
            }
        }
        // List.Sort is unstable, so cells equally far from the centre follow no promised order,
        // such as clockwise.
        places.Sort(static (a, b) => a.LengthSquared().CompareTo(b.LengthSquared()));
        return places;
    }

    private static void AddRenderer(GameObject target, MeshKind mesh, Material material)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
