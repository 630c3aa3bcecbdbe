namespace Stackyard.Desktop.Hosting;

/// <summary>Whether the window smooths edges with 4x multisampling; <see cref="Auto"/> leaves it to the renderer.</summary>
internal enum Multisampling
{
    Auto,
    On,
    Off,
}
