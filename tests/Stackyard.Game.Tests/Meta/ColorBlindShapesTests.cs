/*
 * Flips the colour-blind shapes, by the menu button or by calling the toggle directly, and then
 * looks for the result in separate places: the pattern of each tile material, the glyph on the
 * stack badges and the key in the settings store. Badges pick up a change when a frame is stepped,
 * so the level tests step before they read one. The first test also hands one data folder from a
 * menu to a level, which shows that the choice outlives the world it was made in.
 */
using Stackyard.Engine;
using Stackyard.Game.Tests.Puzzle;

namespace Stackyard.Game.Tests.Meta;

/// <summary>The colour-blind shapes switch in the menu's settings: stored, shown on the tiles and badges, kept across runs.</summary>
public sealed class ColorBlindShapesTests
{
    /// <summary>
    /// Reads the live materials in colour index order, so the tests see what the tiles are drawn
    /// with and not merely what the setting says.
    /// </summary>
    private static SurfacePattern[] Patterns(GameWorld world) =>
        [.. Enumerable.Range(0, TilePalette.Colors.Length).Select(c => world.Assets.Require<Material>(GameAssets.TileMaterial(c)).Pattern)];

    [Fact]
    public void The_settings_switch_gives_every_colour_its_own_pattern_and_is_kept_for_the_next_run()
    {
        // Both fixtures must share the stored setting and no other run may see it, hence a fresh
        // folder name.
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-tests", Guid.NewGuid().ToString("N"));
        using (var menu = new MenuFixture(folder))
        {
            Assert.All(Patterns(menu.World), p => Assert.Equal(SurfacePattern.None, p));
            menu.Click("SettingsButton");
            menu.Click(SettingsPanel.ShapesButtonName);

            var patterns = Patterns(menu.World);
            Assert.DoesNotContain(SurfacePattern.None, patterns);
            Assert.Equal(patterns.Length, patterns.Distinct().Count());
            Assert.Equal("On", menu.World.Ui.FindButton(SettingsPanel.ShapesButtonName)!.GameObject.GetComponentInChildren<UiText>()!.Text);
        }

        using var level = new LevelFixture(dataFolder: folder);
        level.Test.Run(0.5);
        Assert.DoesNotContain(SurfacePattern.None, Patterns(level.World));
        // Labels without text are left out. The check for a non-empty list matters because
        // Assert.All passes on an empty one.
        var badges = level.World.FindObjectsOfType<WorldLabel>().Where(l => l.Text.Length > 0).ToList();
        Assert.NotEmpty(badges);
        Assert.All(badges, badge => Assert.NotNull(badge.Glyph));
        var glyphs = Enumerable.Range(0, TilePalette.Colors.Length).Select(TilePalette.GlyphOf).ToList();
        Assert.Equal(glyphs.Count, glyphs.Distinct().Count());
    }

    [Fact]
    public void Switched_off_again_the_tiles_are_plain_and_the_setting_is_gone()
    {
        using var menu = new MenuFixture();
        menu.Click("SettingsButton");
        menu.Click(SettingsPanel.ShapesButtonName);
        menu.Click(SettingsPanel.ShapesButtonName);

        Assert.All(Patterns(menu.World), p => Assert.Equal(SurfacePattern.None, p));
        // Off is stored as a missing key, not as a false value, so the second click has to remove
        // it.
        Assert.False(menu.Settings.HasKey(ColorBlindShapes.SettingKey));
        Assert.Equal("Off", menu.World.Ui.FindButton(SettingsPanel.ShapesButtonName)!.GameObject.GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void Switched_during_a_level_the_badges_follow_on_the_next_frame()
    {
        using var level = new LevelFixture();
        level.Test.Run(0.5);
        // The first two numbers are the cell, the rest the colours from bottom to top, so the
        // badge must take the glyph of colour 4.
        var holder = level.Place(2, 2, 1, 4, 4);
        level.Test.Step();
        var badge = holder.GameObject.RequireComponent<WorldLabel>();
        Assert.Null(badge.Glyph);

        ColorBlindShapes.Toggle(level.World);
        level.Test.Step();
        Assert.Equal(TilePalette.GlyphOf(4), badge.Glyph);

        ColorBlindShapes.Toggle(level.World);
        level.Test.Step();
        Assert.Null(badge.Glyph);
    }

    [Fact]
    public void Erasing_the_settings_with_the_development_key_takes_the_shapes_off_tiles_and_badges()
    {
        using var level = new LevelFixture(development: true);
        level.Test.Run(0.5);
        var holder = level.Place(2, 2, 1, 4, 4);
        ColorBlindShapes.Toggle(level.World);
        level.Test.Step();
        var badge = holder.GameObject.RequireComponent<WorldLabel>();
        Assert.Equal(TilePalette.GlyphOf(4), badge.Glyph);

        level.Test.PressKey(Key.P);
        level.Test.Step();

        Assert.Null(badge.Glyph);
        // Badge and materials carry the shape separately, so both are checked after the key press.
        Assert.All(Patterns(level.World), pattern => Assert.Equal(SurfacePattern.None, pattern));
    }
}
