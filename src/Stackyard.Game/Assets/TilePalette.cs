using Stackyard.Engine;

/// <summary>
/// The level's colours, warm and soft: coral, ocean blue, leaf green, sunflower and plum tiles on a cream board in
/// a sunlit room. Lit faces pointing up show about 1.2 times their material colour, so the materials are picked a
/// step darker than they should look on screen. Each tile colour also has a pattern and a badge shape for
/// colour-blind play.
/// </summary>
public static class TilePalette
{
    /// <summary>Tile colours, apart in hue and brightness so stacks read at a glance.</summary>
    public static readonly Color[] Colors =
    [
        Color.FromBytes(232, 76, 61),
        Color.FromBytes(44, 122, 214),
        Color.FromBytes(76, 178, 80),
        Color.FromBytes(246, 190, 40),
        Color.FromBytes(150, 80, 190),
    ];

    private static readonly SurfacePattern[] s_patterns =
        [SurfacePattern.Dots, SurfacePattern.Stripes, SurfacePattern.Checks, SurfacePattern.Rings, SurfacePattern.Zigzag];

    private static readonly SpriteShape[] s_glyphs =
        [SpriteShape.Circle, SpriteShape.Square, SpriteShape.Triangle, SpriteShape.Star, SpriteShape.Diamond];

    /// <summary>Background tints, one per block of five levels: apricot, sage, rose, honey, sky.</summary>
    public static readonly Color[] Backgrounds =
    [
        Color.FromBytes(222, 178, 138),
        Color.FromBytes(160, 182, 138),
        Color.FromBytes(212, 156, 156),
        Color.FromBytes(214, 184, 118),
        Color.FromBytes(146, 176, 200),
    ];

    /// <summary>A free ground cell: warm dark walnut, below every tile and background in brightness.</summary>
    public static readonly Color Ground = Color.FromBytes(86, 66, 60);

    /// <summary>The cell under a dragged holder: near white, far from the walnut and from every tile colour.</summary>
    public static readonly Color SelectedGround = Color.FromBytes(250, 240, 214);

    /// <summary>The plate under a holder's stack, cream so it parts the stack from the cell it stands on.</summary>
    public static readonly Color HolderBase = Color.FromBytes(236, 222, 196);

    public static readonly Color Tray = Color.FromBytes(128, 88, 70);

    /// <summary>The board's frame under the cells.</summary>
    public static readonly Color BoardFrame = Color.FromBytes(150, 104, 80);

    public static SurfacePattern PatternOf(int colorId) => s_patterns[Index(colorId)];

    public static SpriteShape GlyphOf(int colorId) => s_glyphs[Index(colorId)];

    private static int Index(int colorId) => ((colorId % s_patterns.Length) + s_patterns.Length) % s_patterns.Length;
}
