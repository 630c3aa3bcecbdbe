using System.Numerics;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// What one frame of the world asks to be drawn, gathered in one walk of its objects into lists that are reused
/// from frame to frame: meshes (those held over everything apart, lowest first), ground shadows, labels and
/// particles. The painter draws from it alone, so a copy can be drawn again without the engine.
/// </summary>
internal sealed class SceneDrawList
{
    private static readonly Comparison<MeshDraw> s_lowestFirst = static (a, b) => a.Model.M24.CompareTo(b.Model.M24);

    // A nearer stack's badge is drawn over a farther one's, as the stacks themselves are.
    private static readonly Comparison<LabelDraw> s_backToFront = static (a, b) =>
        a.DrawOrder != b.DrawOrder ? a.DrawOrder.CompareTo(b.DrawOrder) : b.Depth.CompareTo(a.Depth);

    public List<MeshDraw> Meshes { get; } = [];

    public List<MeshDraw> OnTop { get; } = [];

    public List<ShadowDraw> Shadows { get; } = [];

    public List<LabelDraw> Labels { get; } = [];

    public List<LabelDraw> OnTopLabels { get; } = [];

    // Sized for a full pool up front, so a growing burst never makes a frame allocate.
    public List<Particle> WorldParticles { get; } = new(ParticleLayer.Capacity);

    public List<Particle> ScreenParticles { get; } = new(ParticleLayer.Capacity);

    public void Collect(GameWorld world, MeshLibrary meshes)
    {
        Clear();
        var lightDirection = world.Rendering.LightDirection;
        var camera = world.MainCamera;
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        var forward = camera?.Forward ?? -Vector3.UnitZ;
        var objects = world.Lifecycle.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                switch (components[j])
                {
                    case MeshRenderer { IsActiveAndEnabled: true } renderer:
                        var draw = new MeshDraw(renderer.Mesh, ModelOf(renderer, meshes), RaylibRenderer.ToRaylib(renderer.Material.Color), renderer.Material.Pattern);
                        (renderer.DrawOnTop ? OnTop : Meshes).Add(draw);
                        break;
                    case BlobShadow { IsActiveAndEnabled: true } shadow when shadow.Opacity > 0:
                        Shadows.Add(new ShadowDraw(shadow.GroundPoint(lightDirection), shadow.Radius, shadow.Opacity));
                        break;
                    case WorldLabel { IsActiveAndEnabled: true } label when label.Text.Length > 0 || label.Glyph is not null:
                        var labelDraw = new LabelDraw(label.Anchor, label.Text, label.FontSize, RaylibRenderer.ToRaylib(label.TextColor),
                            RaylibRenderer.ToRaylib(label.BadgeColor), label.Glyph, label.DrawOrder, Vector3.Dot(label.Anchor - eye, forward));
                        (label.DrawOnTop ? OnTopLabels : Labels).Add(labelDraw);
                        break;
                    case ParticleLayer { IsActiveAndEnabled: true } layer:
                        AddParticles(layer.Particles);
                        break;
                }
            }
        }
        OnTop.Sort(s_lowestFirst);
        Labels.Sort(s_backToFront);
        OnTopLabels.Sort(s_backToFront);
    }

    /// <summary>The renderer's model matrix as Raylib takes it, with its draw offset.</summary>
    public static Matrix4x4 ModelOf(MeshRenderer renderer, MeshLibrary meshes)
    {
        var world = meshes.Correction(renderer.Mesh) * renderer.Transform.LocalToWorld;
        world.Translation += renderer.DrawOffset;
        // System.Numerics matrices act on row vectors; Raylib's act on column vectors.
        return Matrix4x4.Transpose(world);
    }

    public int MeshCount => Meshes.Count + OnTop.Count + WorldParticles.Count;

    private void AddParticles(ReadOnlySpan<Particle> particles)
    {
        foreach (ref readonly var particle in particles)
        {
            (particle.Space == ParticleSpace.World ? WorldParticles : ScreenParticles).Add(particle);
        }
    }

    private void Clear()
    {
        Meshes.Clear();
        OnTop.Clear();
        Shadows.Clear();
        Labels.Clear();
        OnTopLabels.Clear();
        WorldParticles.Clear();
        ScreenParticles.Clear();
    }
}
