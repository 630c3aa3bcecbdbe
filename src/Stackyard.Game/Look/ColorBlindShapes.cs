using Stackyard.Engine;

/// <summary>
/// The colour-blind setting: when on, every tile colour also carries its own pattern on the tiles and its own shape
/// on the stack badges, so no player has to tell the colours by hue alone. Stored in the key/value settings.
/// </summary>
public static class ColorBlindShapes
{
    public const string SettingKey = "ColorBlindShapes";

    public static bool IsOn(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Storage.Settings.GetInt(SettingKey, 0) == 1;
    }

    /// <summary>Switches the setting, stores it and shows it on the tiles at once.</summary>
    public static void Toggle(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.Storage.Settings;
        if (IsOn(world))
        {
            settings.DeleteKey(SettingKey);
        }
        else
        {
            settings.SetInt(SettingKey, 1);
        }
        settings.Save();
        Apply(world);
    }

    /// <summary>Puts each tile material's pattern and the stack badges' shapes on or off as the setting says.</summary>
    public static void Apply(GameWorld world)
    {
        var on = IsOn(world);
        for (var colorId = 0; colorId < TilePalette.Colors.Length; colorId++)
        {
            if (world.Assets.Load<Material>(GameAssets.TileMaterial(colorId)) is { } material)
            {
                material.Pattern = on ? TilePalette.PatternOf(colorId) : SurfacePattern.None;
            }
        }
        foreach (var look in world.FindObjectsOfType<HolderLook>())
        {
            look.Refresh();
        }
    }
}
