using Raylib_cs;
using Stackyard.Engine;

namespace Stackyard.Desktop.Rendering;

/// <summary>The UI's two typefaces, loaded once at a large size and scaled down with bilinear filtering.</summary>
internal sealed class FontSet : IDisposable
{
    private const int LoadSize = 64;
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;

    private readonly bool _regularLoaded;
    private readonly bool _boldLoaded;

    public FontSet(string folder, Log log)
    {
        (Regular, _regularLoaded) = Load(Path.Combine(folder, "DejaVuSans.ttf"), log);
        (Bold, _boldLoaded) = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), log);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public void Dispose()
    {
        if (_regularLoaded)
        {
            Raylib.UnloadFont(Regular);
        }
        if (_boldLoaded)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    private static (Font Font, bool Loaded) Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"Font {path} is missing; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var codepoints = new int[LastCodepoint - FirstCodepoint + 1];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = FirstCodepoint + i;
        }
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Warning($"Font {path} could not be read; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }
}
