using Stackyard.Engine;

/// <summary>The tile colours, chosen to stay apart in hue and brightness so stacks read at a glance.</summary>
public static class TilePalette
{
    public static readonly Color[] Colors =
    [
        Color.FromBytes(230, 57, 70),
        Color.FromBytes(38, 120, 230),
        Color.FromBytes(60, 190, 90),
        Color.FromBytes(250, 200, 40),
        Color.FromBytes(160, 80, 210),
    ];

    /// <summary>Background tints, one per block of five levels.</summary>
    public static readonly Color[] Backgrounds =
    [
        Color.FromBytes(214, 232, 246),
        Color.FromBytes(246, 226, 206),
        Color.FromBytes(218, 240, 214),
        Color.FromBytes(236, 220, 244),
        Color.FromBytes(250, 236, 196),
    ];
}
