using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// Puts together one map item from simple meshes. The root and its direct children are the parts the build fade
/// recolours, so they start black; accents sit one level deeper and keep their colour. Every part gets a material
/// of its own, because the fade changes material colours and a shared one would recolour other items too.
/// Positions and sizes are given in the item's own space, whatever the root's (uniform) size.
/// </summary>
internal sealed class MapItemParts
{
    private readonly GameObject _root;
    private readonly float _rootSize;

    public MapItemParts(GameWorld world, string name, Transform page, Vector3 position, float yawDegrees,
        MeshKind rootMesh, float rootSize, float rootHeight)
    {
        _root = world.CreateObject(name, page);
        _rootSize = rootSize;
        _root.Transform.LocalPosition = position + new Vector3(0, rootHeight, 0);
        _root.Transform.LocalRotation = Euler.FromDegrees(0, yawDegrees, 0);
        _root.Transform.LocalScale = new Vector3(rootSize);
        AddRenderer(_root, rootMesh, Color.Black);
        RootHeight = rootHeight;
    }

    public GameObject Root => _root;

    /// <summary>Height of the root's centre above the ground; part positions are measured from the ground.</summary>
    public float RootHeight { get; }

    /// <summary>A direct child of the item, faded with it. <paramref name="position"/> is measured from the ground.</summary>
    public GameObject Part(string name, MeshKind mesh, Vector3 position, Vector3 size, Vector3 rotationDegrees = default)
    {
        var part = _root.World.CreateObject(name, _root.Transform);
        part.Transform.LocalPosition = (position - new Vector3(0, RootHeight, 0)) / _rootSize;
        part.Transform.LocalScale = size / _rootSize;
        part.Transform.LocalRotation = Euler.FromDegrees(rotationDegrees);
        AddRenderer(part, mesh, Color.Black);
        return part;
    }

    /// <summary>A coloured detail carried by an unrotated part; it keeps its colour through the fade.</summary>
    public void Accent(GameObject body, string name, MeshKind mesh, Vector3 position, Vector3 size, Color color)
    {
        var bodyPosition = body.Transform.LocalPosition * _rootSize + new Vector3(0, RootHeight, 0);
        var bodySize = body.Transform.LocalScale * _rootSize;
        var accent = _root.World.CreateObject(name, body.Transform);
        accent.Transform.LocalPosition = (position - bodyPosition) / bodySize;
        accent.Transform.LocalScale = size / bodySize;
        AddRenderer(accent, mesh, color);
    }

    private void AddRenderer(GameObject target, MeshKind mesh, Color color)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material($"{_root.Name}/{target.Name}", color);
    }
}
