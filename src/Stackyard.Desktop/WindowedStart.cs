using Stackyard.Desktop.Hosting;
using Stackyard.Desktop.Rendering;

namespace Stackyard.Desktop;

/// <summary>
/// What a windowed run starts as soon as its options are known, before its window is open: the glyphs are
/// rasterised and the world is built on workers, and the multisampling setting is read from the settings file.
/// </summary>
internal sealed class WindowedStart(FontSet fonts, Task<BuiltGame> building, Multisampling multisampling)
{
    private static readonly string FontFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public FontSet Fonts { get; } = fonts;

    public Task<BuiltGame> Building { get; } = building;

    public Multisampling Multisampling { get; } = multisampling;

    /// <summary>Starts a windowed run's work; the display must have been checked, since building touches the data folder.</summary>
    public static WindowedStart Begin(LaunchOptions options) =>
        new(FontSet.StartLoading(FontFolder), BuiltGame.StartBuilding(options), BuiltGame.MultisamplingChoice(options));
}
