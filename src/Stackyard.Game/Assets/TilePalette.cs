using Stackyard.Engine;

/// <summary>
/// The level's colours. Lit faces pointing up show about 1.2 times their material colour, so the materials are
/// picked a step darker than they should look on screen.
/// </summary>
public static class TilePalette
{
    /// <summary>Tile colours, apart in hue and brightness so stacks read at a glance.</summary>
    public static readonly Color[] Colors =
    [
        Color.FromBytes(230, 57, 70),
        Color.FromBytes(38, 120, 230),
        Color.FromBytes(60, 190, 90),
        Color.FromBytes(250, 200, 40),
        Color.FromBytes(160, 80, 210),
    ];

    /// <summary>Background tints, one per block of five levels: teal, sand, lavender, sky, mint.</summary>
    public static readonly Color[] Backgrounds =
    [
        Color.FromBytes(92, 164, 160),
        Color.FromBytes(200, 164, 116),
        Color.FromBytes(150, 130, 192),
        Color.FromBytes(96, 148, 204),
        Color.FromBytes(116, 180, 136),
    ];

    /// <summary>A free ground cell: dark slate, below every tile and background in brightness.</summary>
    public static readonly Color Ground = Color.FromBytes(58, 64, 80);

    /// <summary>The cell under a dragged holder: near white, far from the slate and from every tile colour.</summary>
    public static readonly Color SelectedGround = Color.FromBytes(225, 240, 250);

    /// <summary>The plate under a holder's stack, light so it parts the stack from the slate cell it stands on.</summary>
    public static readonly Color HolderBase = Color.FromBytes(190, 196, 206);

    public static readonly Color Tray = Color.FromBytes(200, 208, 220);
}
