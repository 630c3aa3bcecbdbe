using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>
/// The player's multisampling choice, kept in the settings under <see cref="Key"/> as "on", "off" or "auto" (the
/// default). Auto turns it off under a software renderer, where it nearly doubles the cost of a frame, and on
/// where a real GPU draws.
/// </summary>
internal static class MultisamplingSetting
{
    public const string Key = "Msaa";

    public static readonly string[] Names = ["auto", "on", "off"];

    public static Multisampling Parse(string? text) => text?.ToLowerInvariant() switch
    {
        "on" => Multisampling.On,
        "off" => Multisampling.Off,
        _ => Multisampling.Auto,
    };

    public static string Name(Multisampling choice) => Names[(int)choice];

    public static Multisampling Read(KeyValueStore settings) => Parse(settings.GetString(Key, Name(Multisampling.Auto)));

    public static void Store(KeyValueStore settings, Multisampling choice) => settings.SetString(Key, Name(choice));

    /// <summary>What to ask of the window before it opens: a choice, or for auto a guess from the environment.</summary>
    public static bool WantedBeforeOpening(Multisampling choice, Func<string, string?> environment) => choice switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => !SoftwareRequested(environment),
    };

    /// <summary>
    /// Whether a window opened for <paramref name="openedFor"/>, with multisampling as it turned out, is the window
    /// <paramref name="wanted"/> would open: the same setting, or an explicit one its multisampling matches.
    /// </summary>
    public static bool Suits(Multisampling openedFor, bool multisampling, Multisampling wanted) =>
        wanted == openedFor || (wanted != Multisampling.Auto && multisampling == (wanted == Multisampling.On));

    /// <summary>Mesa's software rasterisers by the names they give as the GL renderer.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    private static bool SoftwareRequested(Func<string, string?> environment) =>
        environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } software && software != "0" && !software.Equals("false", StringComparison.OrdinalIgnoreCase)
        || IsSoftwareRenderer(environment("GALLIUM_DRIVER"));
}
