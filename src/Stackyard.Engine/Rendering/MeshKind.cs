namespace Stackyard.Engine;

public enum MeshKind
{
    /// <summary>A cube of side 1 centred on the origin.</summary>
    Box,

    /// <summary>A hexagonal prism, corner radius 0.5, height 1, centred, with a corner on the +X axis.</summary>
    HexPrism,

    /// <summary>A cylinder of radius 0.5 and height 1, centred, axis along Y.</summary>
    Cylinder,

    /// <summary>A square of side 1 in the XZ plane, facing +Y.</summary>
    Plane,

    /// <summary>A sphere of radius 0.5.</summary>
    Sphere,
}
