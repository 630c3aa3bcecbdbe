/*
 * Draws one collected frame in two passes: PaintScene goes under the UI and PaintOverUi over it,
 * both between the caller's BeginDrawing and EndDrawing. Meshes and particles are drawn in 3D mode
 * with one shared material, whose albedo colour is overwritten before each draw, and one shared
 * shader, whose pattern is set ahead of the draw. Labels and confetti are drawn in screen pixels
 * once 3D mode has ended. Raylib reads GPU state when its batch is flushed, so the steps that
 * switch depth writes or culling flush before and after, then switch the state back for whatever
 * is drawn next.
 */
using System.Numerics;
using Raylib_cs;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="SceneDrawList"/> with Raylib: the lit meshes and world particles, the soft ground shadows, the
/// world labels, then (after the UI, which the caller draws in between) what is held over everything, and the
/// screen's confetti last.
/// </summary>
internal sealed unsafe class ScenePainter : IDisposable
{
    /// <summary>
    /// Label font sizes are meant for a window of this size; DrawLabels scales them to the real
    /// one.
    /// </summary>
    private const float ReferenceWidth = 1080f;
    private const float ReferenceHeight = 1920f;
    /// <summary>
    /// Raises each shadow quad a little above its ground point, so it does not flicker against a
    /// surface at the same height.
    /// </summary>
    private const float ShadowLift = 0.004f;

    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader;
    private readonly FontSet _fonts;
    private readonly Texture2D _shadowTexture;
    /// <summary>
    /// Maps is a pointer, so a copy taken through the Material property shares the colour that the
    /// draw methods keep overwriting.
    /// </summary>
    private Raylib_cs.Material _material;

    public ScenePainter(MeshLibrary meshes, LitShader shader, FontSet fonts)
    {
        _meshes = meshes;
        _shader = shader;
        _fonts = fonts;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        // Opaque black over the inner tenth of the radius, about 3 of 32 pixels, then fading to
        // clear at the edge; DrawShadows scales that alpha by each shadow's opacity.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.1f, new RaylibColor(0, 0, 0, 255), new RaylibColor(0, 0, 0, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
    }

    public Raylib_cs.Material Material => _material;

    /// <summary>Everything under the UI: meshes, world particles, shadows, then the labels.</summary>
    public void PaintScene(SceneDrawList list, Camera3D view, float near, float far, RenderSettings lighting)
    {
        // BeginMode3D builds its projection from the clip planes, so they have to be set before
        // it.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        _shader.SetFrame(lighting, view.Position);
        DrawMeshes(list.Meshes);
        DrawWorldParticles(list.WorldParticles);
        _shader.SetPattern(SurfacePattern.None);
        // Shadows come after the meshes because they are tested against the depth the meshes have
        // written, and blend over their colours.
        DrawShadows(list.Shadows);
        Raylib.EndMode3D();
        DrawLabels(list.Labels, view);
    }

    /// <summary>Everything over the UI: the held meshes (no depth test, lowest first), their labels, the confetti.</summary>
    public void PaintOverUi(SceneDrawList list, Camera3D view, float near, float far, RenderSettings lighting)
    {
        if (list.OnTop.Count > 0)
        {
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(view);
            _shader.SetFrame(lighting, view.Position);
            // BeginMode3D turns the depth test on, so it can only be switched off after that call.
            // Without the test a later mesh covers an earlier one, which is why the order of the
            // list matters.
            Rlgl.DisableDepthTest();
            DrawMeshes(list.OnTop);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Raylib.EndMode3D();
        }
        DrawLabels(list.OnTopLabels, view);
        DrawConfetti(list.ScreenParticles);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_shadowTexture);
        // Raylib unloads the material's shader along with it, so the LitShader given to the
        // constructor cannot be used after this. The meshes and fonts are not released here.
        Raylib.UnloadMaterial(_material);
    }

    /// <summary>
    /// Draws in list order and expects each Model already transposed for Raylib, as
    /// SceneDrawList.ModelOf returns it.
    /// </summary>
    private void DrawMeshes(List<MeshDraw> meshes)
    {
        for (var i = 0; i < meshes.Count; i++)
        {
            var draw = meshes[i];
            _shader.SetPattern(draw.Pattern);
            // DrawMesh draws at once instead of batching, so the next mesh can overwrite this
            // colour without changing the one just drawn.
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
            Raylib.DrawMesh(_meshes.Get(draw.Kind), _material, draw.Model);
        }
    }

    private void DrawWorldParticles(List<Particle> particles)
    {
        _shader.SetPattern(SurfacePattern.None);
        var box = _meshes.Get(MeshKind.Box);
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var size = p.ShownSize;
            if (size <= 0)
            {
                continue;
            }
            // Degrees to radians. The X turn runs at 0.7 of the Y turn, so at 90 degrees the flake
            // is tipped by 63 and tumbles instead of spinning flat.
            var turn = p.Angle * MathF.PI / 180f;
            // Row-vector order: scale, then rotate, then move. Moving first would swing the flake
            // around the world's origin.
            var model = Matrix4x4.CreateScale(size, size * 0.45f, size)
                * Matrix4x4.CreateRotationX(turn * 0.7f) * Matrix4x4.CreateRotationY(turn)
                * Matrix4x4.CreateTranslation(p.Position);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderer.ToRaylib(p.Color);
            Raylib.DrawMesh(box, _material, Matrix4x4.Transpose(model));
        }
    }

    /// <summary>Translucent quads on the ground: depth-tested against the scene so stacks in front hide them, not written.</summary>
    private void DrawShadows(List<ShadowDraw> shadows)
    {
        if (shadows.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // With depth writes off, a shadow drawn early cannot hide a lower one drawn later;
        // overlapping shadows blend.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < shadows.Count; i++)
        {
            var (center, radius, opacity) = shadows[i];
            var y = center.Y + ShadowLift;
            // Clamped before the cast, so an opacity above 1 stays at 255 instead of wrapping; 0.5
            // gives 127.
            Rlgl.Color4ub(255, 255, 255, (byte)Math.Clamp(opacity * 255f, 0f, 255f));
            Rlgl.Normal3f(0, 1, 0);
            // The corners run counter-clockwise seen from above, so backface culling keeps the
            // upper side; another order could make the shadows vanish.
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(center.X - radius, y, center.Z - radius);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(center.X - radius, y, center.Z + radius);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(center.X + radius, y, center.Z + radius);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(center.X + radius, y, center.Z - radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawLabels(List<LabelDraw> labels, Camera3D view)
    {
        if (labels.Count == 0)
        {
            return;
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // The tighter side decides: a 540 by 1280 window gives min(0.5, 0.67) = 0.5, so a font
        // size of 40 is drawn at 20.
        var scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        var font = _fonts.Bold;
        // The shapes' triangles come in either winding (the star's would be culled, as in the UI); culling is read
        // when Raylib flushes its batch, so flush around the switch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var at = Raylib.GetWorldToScreenEx(label.Anchor, view, width, height);
            var size = MathF.Max(10f, label.FontSize * scale);
            var text = Raylib.MeasureTextEx(font, label.Text, size, 0f);
            var glyph = label.Glyph is null ? 0f : size * 0.8f;
            var gap = label.Glyph is null || label.Text.Length == 0 ? 0f : size * 0.2f;
            var badgeHeight = size * 1.35f;
            // At size 20, a text 30 wide with a glyph needs 30 + 16 + 4 + 14 = 64 pixels. A very
            // short text falls back to the badge height, 27, which makes the badge round.
            var badgeWidth = MathF.Max(badgeHeight, text.X + glyph + gap + size * 0.7f);
            var badge = new Rectangle(at.X - badgeWidth / 2, at.Y - badgeHeight / 2, badgeWidth, badgeHeight);
            Raylib.DrawRectangleRounded(badge, 1f, 12, label.BadgeColor);
            var left = at.X - (text.X + glyph + gap) / 2;
            if (label.Glyph is { } shape)
            {
                SpritePainter.Draw(shape, new UiScreenRect(left, at.Y - glyph / 2, glyph, glyph), 0f, label.TextColor);
            }
            // Whole pixels keep the letters sharp.
            var textAt = new Vector2(MathF.Round(left + glyph + gap), MathF.Round(at.Y - text.Y / 2));
            Raylib.DrawTextEx(font, label.Text, textAt, size, 0f, label.TextColor);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawConfetti(List<Particle> particles)
    {
        if (particles.Count == 0)
        {
            return;
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var size = p.ShownSize * height;
            if (size <= 0)
            {
                continue;
            }
            // The flake's width follows its turn, as a paper square tumbling in the air.
            var flutter = MathF.Max(0.15f, MathF.Abs(MathF.Cos(p.Angle * MathF.PI / 90f)));
            // Position is a fraction of the screen, and size a fraction of its height. The cosine
            // takes twice the angle: full width at 0 and 90 degrees, and at 45 the 0.15 floor, so
            // a flake never disappears edge-on.
            var rect = new Rectangle(p.Position.X * width, p.Position.Y * height, size * flutter, size * 0.62f);
            Raylib.DrawRectanglePro(rect, new Vector2(rect.Width / 2, rect.Height / 2), p.Angle, RaylibRenderer.ToRaylib(p.Color));
        }
    }
}
