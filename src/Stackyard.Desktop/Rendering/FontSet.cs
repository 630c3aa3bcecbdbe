using Raylib_cs;
using Stackyard.Engine;

namespace Stackyard.Desktop.Rendering;

/// <summary>
/// The UI's two typefaces, loaded once at a large size and scaled down with bilinear filtering: Quicksand Bold, a
/// rounded display face (SIL Open Font License, bundled beside its licence), for captions, buttons and badges, and
/// DejaVu Sans for small text, which stays plainer to read at a few pixels. Reading and
/// rasterising the glyphs is CPU work, so it starts on worker threads before the window opens
/// (<see cref="StartLoading"/>); only the atlas texture waits for the GL context (<see cref="FinishLoading"/>), and
/// the regular face's (small text, which the splash has none of) waits for its first use.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int LoadSize = 64;
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;
    private const int GlyphPadding = 4;
    private const string BoldFile = "Quicksand-Bold.ttf";

    private readonly Task<Rasterised?> _regular;
    private readonly Task<Rasterised?> _bold;
    private Log? _log;
    private Font _regularFont;
    private bool _regularFinished;
    private bool _regularLoaded;
    private bool _boldLoaded;
    private bool _finished;

    private FontSet(string folder)
    {
        _regular = Task.Run(() => Rasterise(Path.Combine(folder, "DejaVuSans.ttf")));
        _bold = Task.Run(() => Rasterise(Path.Combine(folder, BoldFile)));
    }

    /// <summary>The regular face; its texture is made on the first call, on the GL thread, after <see cref="FinishLoading"/>.</summary>
    public Font Regular
    {
        get
        {
            if (!_regularFinished)
            {
                _regularFinished = true;
                (_regularFont, _regularLoaded) = Finish(_regular.GetAwaiter().GetResult(), "DejaVuSans.ttf", _log!);
            }
            return _regularFont;
        }
    }

    public Font Bold { get; private set; }

    public static FontSet StartLoading(string folder) => new(folder);

    /// <summary>Makes the bold face's texture; call once the window (and so the GL context) is open.</summary>
    public void FinishLoading(Log log)
    {
        _finished = true;
        _log = log;
        (Bold, _boldLoaded) = Finish(_bold.GetAwaiter().GetResult(), BoldFile, log);
    }

    /// <summary>Unloads the fonts (before the window closes), or frees what the workers made when never finished.</summary>
    public void Dispose()
    {
        if (!_finished)
        {
            _finished = true;
            Free(_regular.GetAwaiter().GetResult());
            Free(_bold.GetAwaiter().GetResult());
            return;
        }
        if (!_regularFinished)
        {
            _regularFinished = true;
            Free(_regular.GetAwaiter().GetResult());
        }
        if (_regularLoaded)
        {
            Raylib.UnloadFont(_regularFont);
        }
        if (_boldLoaded)
        {
            Raylib.UnloadFont(Bold);
        }
        _regularLoaded = false;
        _boldLoaded = false;
    }

    private static void Free(Rasterised? rasterised)
    {
        if (rasterised is { } glyphs)
        {
            Raylib.UnloadFontData((GlyphInfo*)glyphs.Glyphs, glyphs.Count);
            Raylib.MemFree((void*)glyphs.Recs);
            Raylib.UnloadImage(glyphs.Atlas);
        }
    }

    private static Rasterised? Rasterise(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        // Read into native memory and freed at once, as Raylib's own font loading does: a managed copy of each
        // file would sit in the large object heap, which keeps its pages.
        var size = 0;
        var data = Raylib.LoadFileData(path, ref size);
        if (data is null)
        {
            return null;
        }
        var codepoints = new int[LastCodepoint - FirstCodepoint + 1];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = FirstCodepoint + i;
        }
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, size, LoadSize, points, codepoints.Length, FontType.Default);
        }
        Raylib.UnloadFileData(data);
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        // Text is drawn from the atlas; the glyphs' own bitmaps are not needed again.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Rasterised((nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    private static (Font Font, bool Loaded) Finish(Rasterised? rasterised, string file, Log log)
    {
        if (rasterised is not { } glyphs)
        {
            log.Warning($"Font {file} is missing or could not be read; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)glyphs.Glyphs,
            Recs = (Rectangle*)glyphs.Recs,
            Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
        };
        Raylib.UnloadImage(glyphs.Atlas);
        if (!Raylib.IsFontValid(font))
        {
            log.Warning($"Font {file} could not be read; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    /// <summary>Glyphs and their atlas image as the worker made them, before the texture exists.</summary>
    private readonly record struct Rasterised(nint Glyphs, nint Recs, int Count, Image Atlas);
}
