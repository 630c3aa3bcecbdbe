using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// What the splash screen shows behind its loading bar: a warm backdrop scattered with soft discs in the tile
/// colours, a stack of the five tile colours standing on a plate as the game's mark, and the title under it. Only
/// drawing; what the splash waits for is the scene's own.
/// </summary>
public static class SplashLook
{
    public static readonly Color Backdrop = Color.FromBytes(255, 214, 160);
    public static readonly Color BackdropLower = Color.FromBytes(248, 190, 132);

    private const float TileWidth = 380;
    private const float TileHeight = 64;
    private const float TileStep = 58;
    private const float SideDepth = 22;

    private static readonly Sprite Disc = new("Disc", SpriteShape.Circle);

    /// <summary>Soft discs round the screen, as (x, y, size, colour index) from the centre in reference pixels.</summary>
    private static readonly (float X, float Y, float Size, int Color)[] Discs =
    [
        (-420, 820, 260, 0), (390, 700, 200, 1), (-360, -380, 180, 2), (430, -220, 300, 3), (-150, 930, 120, 4),
        (250, -860, 220, 4), (-460, 150, 140, 3), (470, 330, 110, 0), (-260, -820, 150, 1),
    ];

    public static void Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        UiKit.Panel(canvas, "Backdrop", Backdrop);
        var foot = new Vector2(0, 420);
        // Below the stack's foot a shade deeper, so the stack stands on a floor; wide and deep enough for any window.
        UiFactory.Image(canvas, "Floor", BackdropLower).Rect.Centered(new Vector2(6000, 6000), foot + new Vector2(0, -3000));
        foreach (var (x, y, size, color) in Discs)
        {
            var disc = UiFactory.Image(canvas, "Disc", TilePalette.Colors[color].WithAlpha(0.22f), Disc);
            disc.Rect.Centered(new Vector2(size, size), new Vector2(x, y));
            disc.RaycastTarget = false;
        }
        BuildStack(canvas, foot);
        UiKit.Label(canvas, "Title", "Stackyard", new Vector2(900, 200), new Vector2(0, 60), 150, UiKit.Ink);
        UiKit.Label(canvas, "Subtitle", "Stack. Match. Build.", new Vector2(900, 80), new Vector2(0, -70), 56, UiKit.Muted);
    }

    /// <summary>A plate with one tile of each colour stacked on it, each tile's front side a shade darker.</summary>
    private static void BuildStack(Transform canvas, Vector2 foot)
    {
        var shadow = UiKit.Card(canvas, "StackShadow", new Vector2(TileWidth + 180, 80), foot + new Vector2(0, -26), Color.FromBytes(120, 70, 40, 70));
        shadow.CornerRadius = 40;
        var plate = UiKit.Card(canvas, "Plate", new Vector2(TileWidth + 60, TileHeight - 10), foot, TilePalette.HolderBase);
        plate.CornerRadius = 26;
        var colors = TilePalette.Colors;
        for (var i = 0; i < colors.Length; i++)
        {
            var centre = foot + new Vector2(0, (i + 1) * TileStep);
            var side = UiKit.Card(canvas, "TileSide", new Vector2(TileWidth, TileHeight), centre - new Vector2(0, SideDepth / 2), Darker(colors[i]));
            side.CornerRadius = 28;
            var top = UiKit.Card(canvas, "TileTop", new Vector2(TileWidth, TileHeight - SideDepth), centre + new Vector2(0, SideDepth / 2), colors[i]);
            top.CornerRadius = 22;
        }
    }

    private static Color Darker(Color color) => new(color.R * 0.72f, color.G * 0.72f, color.B * 0.72f, color.A);
}
