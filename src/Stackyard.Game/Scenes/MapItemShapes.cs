/*
 * Turns a kind number into a small finished model standing on a page. Create wraps the number into
 * range, makes a MapItemParts whose root mesh is already one piece of the model (a wall block, a
 * crown, a fountain's top ball), and hands it to the matching builder. The builder adds black
 * parts that the build fade recolours, then hangs fixed-colour accents from one of those parts,
 * and returns the root, which is already a child of the page. Coordinates in the builders are
 * measured from the ground, not from the root's centre, and the only shared state is the read-only
 * palette.
 */
using System.Numerics;
using Stackyard.Engine;

/// <summary>The fourteen kinds of map item (houses, trees, towers, windmills, boats, ...), each a few simple meshes.</summary>
internal static class MapItemShapes
{
    /// <summary>
    /// Must match the arms of the switch in Create, which takes the remainder by this number: 13
    /// reaches the default arm and 14 wraps round to 0, the house. A new kind needs both a higher
    /// count and an arm of its own, because a remainder without an arm builds a factory.
    /// </summary>
    public const int KindCount = 14;

    /// <summary>
    /// These colours go to accents only. Parts take no colour, since they start black and get
    /// theirs from the fade.
    /// </summary>
    private static readonly Color s_wood = new(0.45f, 0.28f, 0.14f);
    private static readonly Color s_glass = new(0.45f, 0.7f, 0.95f);
    private static readonly Color s_water = new(0.2f, 0.55f, 0.9f);
    private static readonly Color s_leaf = new(0.25f, 0.65f, 0.3f);

    /// <summary>Builds item <paramref name="name"/> of <paramref name="kind"/> on <paramref name="page"/>; its details take <paramref name="accent"/>.</summary>
    public static GameObject Create(GameWorld world, string name, Transform page, Vector3 position, float yaw, int kind, Color accent) =>
        (kind % KindCount) switch
        {
            0 => House(new MapItemParts(world, name, page, position, yaw, MeshKind.Box, 1f, 0.5f), accent),
            1 => Tree(new MapItemParts(world, name, page, position, yaw, MeshKind.Sphere, 0.9f, 1.35f), accent),
            2 => Pine(new MapItemParts(world, name, page, position, yaw, MeshKind.HexPrism, 0.3f, 0.15f), accent),
            3 => Tower(new MapItemParts(world, name, page, position, yaw, MeshKind.Cylinder, 1f, 0.5f), accent),
            4 => Windmill(new MapItemParts(world, name, page, position, yaw, MeshKind.Cylinder, 0.9f, 0.45f), accent),
            5 => Boat(new MapItemParts(world, name, page, position, yaw, MeshKind.Box, 0.45f, 0.5f), accent),
            6 => Lighthouse(new MapItemParts(world, name, page, position, yaw, MeshKind.Cylinder, 0.9f, 0.45f), accent),
            7 => Well(new MapItemParts(world, name, page, position, yaw, MeshKind.Cylinder, 0.7f, 0.35f), accent),
            8 => Barn(new MapItemParts(world, name, page, position, yaw, MeshKind.Box, 1.1f, 0.55f), accent),
            9 => Fountain(new MapItemParts(world, name, page, position, yaw, MeshKind.Sphere, 0.35f, 1.15f), accent),
            10 => Church(new MapItemParts(world, name, page, position, yaw, MeshKind.Box, 0.9f, 0.45f), accent),
            11 => Castle(new MapItemParts(world, name, page, position, yaw, MeshKind.Box, 1f, 0.5f), accent),
            12 => Hut(new MapItemParts(world, name, page, position, yaw, MeshKind.Cylinder, 0.8f, 0.4f), accent),
            _ => Factory(new MapItemParts(world, name, page, position, yaw, MeshKind.Box, 1f, 0.5f), accent),
        };

    /// <summary>
    /// The root is the wall block, 1 wide and centred at 0.5, so it fills heights 0 to 1 and its
    /// front face is at z 0.5.
    /// </summary>
    private static GameObject House(MapItemParts item, Color accent)
    {
        // A square bar turned 45 degrees makes the gable. Its diagonal is 0.72 × 1.414, about
        // 1.02, so centred on the wall top it just covers the 1-wide walls and peaks near 1.51,
        // while its lower half stays hidden inside them.
        item.Part("Roof", MeshKind.Box, new Vector3(0, 1f, 0), new Vector3(0.72f, 0.72f, 1.1f), new Vector3(0, 0, 45));
        // The base, at 1.075, is below the roof's slope here (about 1.23), so no gap shows under
        // the chimney.
        var chimney = item.Part("Chimney", MeshKind.Box, new Vector3(0.28f, 1.3f, 0.25f), new Vector3(0.16f, 0.45f, 0.16f));
        item.Accent(chimney, "Smoke", MeshKind.Sphere, new Vector3(0.3f, 1.65f, 0.25f), new Vector3(0.2f), new Color(0.8f, 0.8f, 0.85f));
        // Besides being a doorstep, this carries the details of the front wall. An accent needs an
        // unrotated part as its body, which rules out the roof, and a direct child of the root
        // would be faded.
        var step = item.Part("Step", MeshKind.Box, new Vector3(0, 0.03f, 0.62f), new Vector3(0.45f, 0.06f, 0.22f));
        // Accent divides by the step's size to cancel its scale: height 0.42 / 0.06 gives a local
        // scale of 7. The door spans z 0.49 to 0.53, so it stands 0.03 out from the wall instead
        // of being buried in it.
        item.Accent(step, "Door", MeshKind.Box, new Vector3(0, 0.25f, 0.51f), new Vector3(0.26f, 0.42f, 0.04f), s_wood);
        item.Accent(step, "Window", MeshKind.Box, new Vector3(0.3f, 0.62f, 0.51f), new Vector3(0.2f, 0.2f, 0.04f), s_glass);
        item.Accent(step, "Sign", MeshKind.Box, new Vector3(-0.3f, 0.62f, 0.51f), new Vector3(0.2f, 0.2f, 0.04f), accent);
        return item.Root;
    }

    /// <summary>
    /// The root is the main crown, a 0.9 sphere filling heights 0.9 to 1.8, and the trunk ends at
    /// 0.9, where it begins.
    /// </summary>
    private static GameObject Tree(MapItemParts item, Color accent)
    {
        var trunk = item.Part("Trunk", MeshKind.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.22f, 0.9f, 0.22f));
        item.Part("CrownLeft", MeshKind.Sphere, new Vector3(-0.35f, 1.15f, 0.1f), new Vector3(0.6f));
        item.Part("CrownRight", MeshKind.Sphere, new Vector3(0.35f, 1.2f, -0.1f), new Vector3(0.65f));
        // The fruit hangs from the trunk but is placed at the crown's surface: this one is about
        // 0.51 from the crown's centre, against radii of 0.45 and 0.07, so it just touches.
        item.Accent(trunk, "FruitA", MeshKind.Sphere, new Vector3(0.25f, 1.2f, 0.42f), new Vector3(0.14f), accent);
        item.Accent(trunk, "FruitB", MeshKind.Sphere, new Vector3(-0.3f, 1.45f, 0.3f), new Vector3(0.14f), accent);
        item.Accent(trunk, "FruitC", MeshKind.Sphere, new Vector3(0.05f, 1.0f, 0.45f), new Vector3(0.14f), accent);
        return item.Root;
    }

    /// <summary>
    /// The root is only the stem, from 0 to 0.3. Part divides by that small root size, so the
    /// lowest tier's width of 1.1 becomes a local scale of about 3.67.
    /// </summary>
    private static GameObject Pine(MapItemParts item, Color accent)
    {
        // The tiers stack without gaps, at 0.3 to 0.7, 0.7 to 1.1 and 1.1 to 1.5. Changing one
        // height means moving the tiers above it.
        item.Part("TierLow", MeshKind.HexPrism, new Vector3(0, 0.5f, 0), new Vector3(1.1f, 0.4f, 1.1f));
        item.Part("TierMid", MeshKind.HexPrism, new Vector3(0, 0.9f, 0), new Vector3(0.8f, 0.4f, 0.8f));
        item.Part("TierHigh", MeshKind.HexPrism, new Vector3(0, 1.3f, 0), new Vector3(0.5f, 0.4f, 0.5f));
        var tip = item.Part("Tip", MeshKind.HexPrism, new Vector3(0, 1.62f, 0), new Vector3(0.22f, 0.25f, 0.22f));
        item.Accent(tip, "Star", MeshKind.Sphere, new Vector3(0, 1.85f, 0), new Vector3(0.18f), accent);
        return item.Root;
    }

    /// <summary>
    /// The root is the wide base up to height 1, where the upper shaft starts.
    /// </summary>
    private static GameObject Tower(MapItemParts item, Color accent)
    {
        item.Part("Upper", MeshKind.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.7f, 1.2f, 0.7f));
        item.Part("Battlement", MeshKind.HexPrism, new Vector3(0, 2.32f, 0), new Vector3(0.95f, 0.25f, 0.95f));
        var pole = item.Part("Pole", MeshKind.Cylinder, new Vector3(0, 2.8f, 0), new Vector3(0.05f, 0.75f, 0.05f));
        // The flag's inner edge is at x 0.02, inside the pole's radius of 0.025, so the two stay
        // joined.
        item.Accent(pole, "Flag", MeshKind.Box, new Vector3(0.2f, 3.0f, 0), new Vector3(0.36f, 0.22f, 0.03f), accent);
        var gate = item.Part("Gate", MeshKind.Box, new Vector3(0, 0.05f, 0.55f), new Vector3(0.4f, 0.1f, 0.12f));
        item.Accent(gate, "Door", MeshKind.Box, new Vector3(0, 0.35f, 0.5f), new Vector3(0.3f, 0.5f, 0.04f), s_wood);
        return item.Root;
    }

    private static GameObject Windmill(MapItemParts item, Color accent)
    {
        item.Part("Body", MeshKind.Cylinder, new Vector3(0, 1.25f, 0), new Vector3(0.7f, 0.8f, 0.7f));
        var cap = item.Part("Cap", MeshKind.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.72f));
        // The two crossed bars reach down to about 0.96, just above the base's top at 0.9, and at
        // z 0.45 they pass in front of the cap, whose radius is 0.36. Longer blades would cut into
        // the base.
        item.Part("BladeA", MeshKind.Box, new Vector3(0, 1.75f, 0.45f), new Vector3(0.14f, 2.1f, 0.04f), new Vector3(0, 0, 45));
        item.Part("BladeB", MeshKind.Box, new Vector3(0, 1.75f, 0.45f), new Vector3(0.14f, 2.1f, 0.04f), new Vector3(0, 0, -45));
        // Hung from the cap because the blades are rotated; it covers the point where they cross.
        item.Accent(cap, "Hub", MeshKind.Sphere, new Vector3(0, 1.75f, 0.5f), new Vector3(0.2f), accent);
        return item.Root;
    }

    /// <summary>
    /// The root is the cabin, from about 0.28 to 0.73, and not the hull, which is added as a part
    /// below it.
    /// </summary>
    private static GameObject Boat(MapItemParts item, Color accent)
    {
        var hull = item.Part("Hull", MeshKind.Box, new Vector3(0, 0.15f, 0), new Vector3(1.7f, 0.3f, 0.7f));
        // Turned 45 degrees, the 0.5 square has a half diagonal of 0.35. That matches the hull's
        // half width at x 0.85 and brings the point to about x 1.2.
        item.Part("Bow", MeshKind.Box, new Vector3(0.85f, 0.17f, 0), new Vector3(0.5f, 0.3f, 0.5f), new Vector3(0, 45, 0));
        var mast = item.Part("Mast", MeshKind.Cylinder, new Vector3(-0.3f, 1.0f, 0), new Vector3(0.07f, 1.5f, 0.07f));
        item.Part("Sail", MeshKind.Box, new Vector3(0.05f, 1.1f, 0), new Vector3(0.62f, 0.95f, 0.04f));
        // Slightly longer and wider than the hull, so it shows 0.01 on each side.
        item.Accent(hull, "Stripe", MeshKind.Box, new Vector3(0, 0.22f, 0), new Vector3(1.72f, 0.07f, 0.72f), accent);
        item.Accent(mast, "Pennant", MeshKind.Box, new Vector3(-0.18f, 1.7f, 0), new Vector3(0.25f, 0.12f, 0.03f), accent);
        return item.Root;
    }

    /// <summary>
    /// Shaft, gallery and lamp meet at 2.4 and 2.5, so a change in one height shifts what stands
    /// above it.
    /// </summary>
    private static GameObject Lighthouse(MapItemParts item, Color accent)
    {
        var shaft = item.Part("Shaft", MeshKind.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.55f, 1.6f, 0.55f));
        item.Part("Gallery", MeshKind.Cylinder, new Vector3(0, 2.45f, 0), new Vector3(0.8f, 0.1f, 0.8f));
        var lamp = item.Part("Lamp", MeshKind.Cylinder, new Vector3(0, 2.7f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        item.Part("Dome", MeshKind.Sphere, new Vector3(0, 2.95f, 0), new Vector3(0.42f));
        // The stripes are 0.02 wider than the shaft; at equal width their surfaces would coincide.
        item.Accent(shaft, "StripeLow", MeshKind.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.57f, 0.22f, 0.57f), accent);
        item.Accent(shaft, "StripeHigh", MeshKind.Cylinder, new Vector3(0, 2.0f, 0), new Vector3(0.57f, 0.22f, 0.57f), accent);
        item.Accent(lamp, "Light", MeshKind.Sphere, new Vector3(0, 2.7f, 0), new Vector3(0.3f), new Color(1f, 0.9f, 0.4f));
        return item.Root;
    }

    private static GameObject Well(MapItemParts item, Color accent)
    {
        var postLeft = item.Part("PostLeft", MeshKind.Box, new Vector3(-0.38f, 0.8f, 0), new Vector3(0.08f, 0.9f, 0.08f));
        item.Part("PostRight", MeshKind.Box, new Vector3(0.38f, 0.8f, 0), new Vector3(0.08f, 0.9f, 0.08f));
        // Turned about x, unlike the house roof, so the ridge runs from post to post.
        item.Part("Roof", MeshKind.Box, new Vector3(0, 1.3f, 0), new Vector3(0.6f, 0.6f, 0.6f), new Vector3(45, 0, 0));
        // Lies directly on the root, whose top is at 0.7.
        item.Accent(postLeft, "Water", MeshKind.Cylinder, new Vector3(0, 0.71f, 0), new Vector3(0.6f, 0.02f, 0.6f), s_water);
        item.Accent(postLeft, "Bucket", MeshKind.Cylinder, new Vector3(0, 0.95f, 0), new Vector3(0.16f, 0.16f, 0.16f), accent);
        return item.Root;
    }

    private static GameObject Barn(MapItemParts item, Color accent)
    {
        item.Part("Roof", MeshKind.Box, new Vector3(0, 1.1f, 0), new Vector3(0.8f, 0.8f, 1.2f), new Vector3(0, 0, 45));
        var silo = item.Part("Silo", MeshKind.Cylinder, new Vector3(0.95f, 0.8f, -0.2f), new Vector3(0.55f, 1.6f, 0.55f));
        // Centred on the silo's top with the same width, so only its upper half shows.
        item.Part("SiloDome", MeshKind.Sphere, new Vector3(0.95f, 1.6f, -0.2f), new Vector3(0.55f));
        // The silo is just the carrier: the door is placed on the barn's front face at z 0.55,
        // well to the silo's side.
        item.Accent(silo, "Door", MeshKind.Box, new Vector3(0, 0.35f, 0.56f), new Vector3(0.5f, 0.6f, 0.04f), accent);
        item.Accent(silo, "Hatch", MeshKind.Box, new Vector3(0, 0.85f, 0.56f), new Vector3(0.22f, 0.2f, 0.04f), s_wood);
        return item.Root;
    }

    /// <summary>
    /// The root is the ball at the top, so the basin, pillar and bowl are all built below it.
    /// </summary>
    private static GameObject Fountain(MapItemParts item, Color accent)
    {
        var basin = item.Part("Basin", MeshKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(1.5f, 0.3f, 1.5f));
        item.Part("Pillar", MeshKind.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.2f, 0.8f, 0.2f));
        var bowl = item.Part("Bowl", MeshKind.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.65f, 0.12f, 0.65f));
        item.Accent(basin, "Water", MeshKind.Cylinder, new Vector3(0, 0.31f, 0), new Vector3(1.3f, 0.03f, 1.3f), s_water);
        item.Accent(bowl, "Spray", MeshKind.Sphere, new Vector3(0, 1.0f, 0), new Vector3(0.5f, 0.12f, 0.5f), s_water);
        // Its underside, at 0.33, is just above the water's surface at 0.325, so the water does
        // not hide it.
        item.Accent(basin, "Coin", MeshKind.Cylinder, new Vector3(0.4f, 0.34f, 0.2f), new Vector3(0.12f, 0.02f, 0.12f), accent);
        return item.Root;
    }

    /// <summary>
    /// The root is the tower's base; the nave behind it overlaps its back face by 0.05 to close the
    /// joint.
    /// </summary>
    private static GameObject Church(MapItemParts item, Color accent)
    {
        item.Part("Nave", MeshKind.Box, new Vector3(0, 0.4f, -0.85f), new Vector3(0.8f, 0.8f, 0.9f));
        item.Part("NaveRoof", MeshKind.Box, new Vector3(0, 0.8f, -0.85f), new Vector3(0.58f, 0.58f, 0.92f), new Vector3(0, 0, 45));
        var spire = item.Part("Spire", MeshKind.HexPrism, new Vector3(0, 1.3f, 0), new Vector3(0.5f, 0.8f, 0.5f));
        item.Part("SpireTip", MeshKind.HexPrism, new Vector3(0, 1.85f, 0), new Vector3(0.22f, 0.4f, 0.22f));
        item.Accent(spire, "Clock", MeshKind.Cylinder, new Vector3(0, 1.35f, 0.26f), new Vector3(0.26f, 0.04f, 0.26f), accent);
        item.Accent(spire, "Bell", MeshKind.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.18f), new Color(0.95f, 0.75f, 0.2f));
        return item.Root;
    }

    private static GameObject Castle(MapItemParts item, Color accent)
    {
        var corner = item.Part("TowerFrontLeft", MeshKind.Cylinder, new Vector3(-0.6f, 0.7f, 0.6f), new Vector3(0.42f, 1.4f, 0.42f));
        item.Part("TowerFrontRight", MeshKind.Cylinder, new Vector3(0.6f, 0.7f, 0.6f), new Vector3(0.42f, 1.4f, 0.42f));
        item.Part("TowerBackLeft", MeshKind.Cylinder, new Vector3(-0.6f, 0.7f, -0.6f), new Vector3(0.42f, 1.4f, 0.42f));
        item.Part("TowerBackRight", MeshKind.Cylinder, new Vector3(0.6f, 0.7f, -0.6f), new Vector3(0.42f, 1.4f, 0.42f));
        var keep = item.Part("Keep", MeshKind.Box, new Vector3(0, 1.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // This is the flag's pole. Being an accent, it keeps its wood colour, unlike the tower's
        // pole, which is a part and fades.
        item.Accent(keep, "Banner", MeshKind.Box, new Vector3(0, 1.75f, 0), new Vector3(0.06f, 0.5f, 0.06f), s_wood);
        item.Accent(keep, "Flag", MeshKind.Box, new Vector3(0.15f, 1.9f, 0), new Vector3(0.3f, 0.18f, 0.03f), accent);
        // Carried by the corner tower but centred on the front wall, 0.6 to that tower's side.
        item.Accent(corner, "Gate", MeshKind.Box, new Vector3(0, 0.3f, 0.51f), new Vector3(0.35f, 0.55f, 0.04f), s_wood);
        return item.Root;
    }

    private static GameObject Hut(MapItemParts item, Color accent)
    {
        item.Part("Thatch", MeshKind.HexPrism, new Vector3(0, 0.95f, 0), new Vector3(1.05f, 0.3f, 1.05f));
        item.Part("ThatchTop", MeshKind.HexPrism, new Vector3(0, 1.2f, 0), new Vector3(0.6f, 0.25f, 0.6f));
        // Stands clear of the hut: its centre is 0.75 from the middle, and the wall's radius is
        // 0.4.
        var pot = item.Part("Pot", MeshKind.Cylinder, new Vector3(0.6f, 0.12f, 0.45f), new Vector3(0.25f, 0.24f, 0.25f));
        item.Accent(pot, "Flower", MeshKind.Sphere, new Vector3(0.6f, 0.3f, 0.45f), new Vector3(0.22f), accent);
        item.Accent(pot, "Leaves", MeshKind.Sphere, new Vector3(0.52f, 0.28f, 0.52f), new Vector3(0.14f), s_leaf);
        return item.Root;
    }

    /// <summary>
    /// Also built for a negative kind whose remainder is not zero, since C# keeps the sign and -1
    /// reaches the default arm.
    /// </summary>
    private static GameObject Factory(MapItemParts item, Color accent)
    {
        var hall = item.Part("Hall", MeshKind.Box, new Vector3(-0.2f, 0.35f, -0.9f), new Vector3(1.4f, 0.7f, 0.8f));
        // Both chimneys start at 0.95, sunk 0.05 into the root's top at 1.
        item.Part("ChimneyA", MeshKind.Cylinder, new Vector3(0.3f, 1.4f, 0.2f), new Vector3(0.22f, 0.9f, 0.22f));
        item.Part("ChimneyB", MeshKind.Cylinder, new Vector3(-0.25f, 1.3f, -0.2f), new Vector3(0.2f, 0.7f, 0.2f));
        item.Accent(hall, "Windows", MeshKind.Box, new Vector3(-0.2f, 0.4f, -0.49f), new Vector3(1.1f, 0.2f, 0.03f), s_glass);
        item.Accent(hall, "Doors", MeshKind.Box, new Vector3(-0.2f, 0.15f, -0.49f), new Vector3(0.4f, 0.3f, 0.03f), accent);
        return item.Root;
    }
}
