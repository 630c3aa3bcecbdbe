using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// One unit mesh per <see cref="MeshKind"/>, made once, with the model-space correction each needs to match the
/// engine's description (Raylib's cylinder stands on y = 0; the engine's is centred).
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private const int HexSides = 6;

    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _corrections;

    public MeshLibrary()
    {
        var kinds = Enum.GetValues<MeshKind>();
        _meshes = new Mesh[kinds.Length];
        _corrections = new Matrix4x4[kinds.Length];
        foreach (var kind in kinds)
        {
            _corrections[(int)kind] = Matrix4x4.Identity;
            _meshes[(int)kind] = kind switch
            {
                MeshKind.Box => Raylib.GenMeshCube(1f, 1f, 1f),
                MeshKind.HexPrism => BuildHexPrism(),
                MeshKind.Cylinder => Raylib.GenMeshCylinder(0.5f, 1f, 32),
                MeshKind.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
                MeshKind.Sphere => Raylib.GenMeshSphere(0.5f, 16, 24),
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No mesh for this kind."),
            };
        }
        _corrections[(int)MeshKind.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    }

    public Mesh Get(MeshKind kind) => _meshes[(int)kind];

    /// <summary>Applied before the object's own matrix (row-vector order).</summary>
    public Matrix4x4 Correction(MeshKind kind) => _corrections[(int)kind];

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    /// <summary>
    /// A centred prism with flat side normals, so each face catches the light on its own (a six-sided cylinder
    /// from Raylib would smooth its normals round the corners).
    /// </summary>
    private static Mesh BuildHexPrism()
    {
        const int triangles = HexSides * 4;
        var mesh = new Mesh(triangles * 3, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var next = 0;
        void Triangle(Span<Vector3> positions, Span<Vector3> normalsOut, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
        {
            positions[next] = a;
            positions[next + 1] = b;
            positions[next + 2] = c;
            normalsOut[next] = normalsOut[next + 1] = normalsOut[next + 2] = normal;
            next += 3;
        }
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (var i = 0; i < HexSides; i++)
        {
            var a0 = i * MathF.Tau / HexSides;
            var a1 = (i + 1) * MathF.Tau / HexSides;
            // Angles grow from +X towards -Z, so seen from outside the corners run counter-clockwise.
            var c0 = new Vector3(0.5f * MathF.Cos(a0), 0f, -0.5f * MathF.Sin(a0));
            var c1 = new Vector3(0.5f * MathF.Cos(a1), 0f, -0.5f * MathF.Sin(a1));
            var side = Vector3.Normalize((c0 + c1) * 0.5f);
            Triangle(vertices, normals, c0 + bottom, c1 + bottom, c1 + top, side);
            Triangle(vertices, normals, c0 + bottom, c1 + top, c0 + top, side);
            Triangle(vertices, normals, top, c0 + top, c1 + top, Vector3.UnitY);
            Triangle(vertices, normals, bottom, c1 + bottom, c0 + bottom, -Vector3.UnitY);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
