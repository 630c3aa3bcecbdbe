namespace Stackyard.Desktop.Tests.Window;

/// <summary>The window's pixels as the X server shows them, grabbed with ImageMagick's import as raw RGB.</summary>
public sealed class WindowPicture
{
    private readonly byte[] _rgb;

    private WindowPicture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public static WindowPicture Grab(WindowSession session)
    {
        var (_, _, width, height) = Geometry(session);
        return Import(session, width, height, "-window", session.WindowId);
    }

    /// <summary>
    /// Grabs the X screen as a person sees it, cut to the window (so pixels are window pixels from its top left);
    /// the whole screen is also kept as <paramref name="screenPng"/> for a person to look at.
    /// </summary>
    public static WindowPicture GrabScreen(WindowSession session, string screenPng)
    {
        var (x, y, width, height) = Geometry(session);
        var picture = Import(session, width, height, "-window", "root", "-crop", $"{width}x{height}+{x}+{y}", "+repage");
        session.Tool("import", "-window", "root", screenPng);
        return picture;
    }

    private static (int X, int Y, int Width, int Height) Geometry(WindowSession session)
    {
        var geometry = session.Tool("xdotool", "getwindowgeometry", "--shell", session.WindowId)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return (int.Parse(geometry["X"]), int.Parse(geometry["Y"]), int.Parse(geometry["WIDTH"]), int.Parse(geometry["HEIGHT"]));
    }

    /// <summary>Runs import with <paramref name="source"/> and reads its output as raw 8-bit RGB.</summary>
    private static WindowPicture Import(WindowSession session, int width, int height, params string[] source)
    {
        var path = Path.Combine(session.DataFolder, $"grab-{Guid.NewGuid():N}.rgb");
        session.Tool(["import", .. source, "-depth", "8", $"rgb:{path}"]);
        var rgb = File.ReadAllBytes(path);
        File.Delete(path);
        Assert.Equal(width * height * 3, rgb.Length);
        return new WindowPicture(width, height, rgb);
    }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Pixels inside the rectangle (window pixels, top-left origin) that match.</summary>
    public int Count(int left, int top, int right, int bottom, Func<(int R, int G, int B), bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Width, right); x++)
            {
                if (match(Pixel(x, y)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    public int Count(Func<(int R, int G, int B), bool> match) => Count(0, 0, Width, Height, match);

    /// <summary>Share of pixels in a square round <paramref name="center"/> that changed clearly from <paramref name="before"/>.</summary>
    public double ChangedFrom(WindowPicture before, (int X, int Y) center, int radius)
    {
        var changed = 0;
        var total = 0;
        for (var y = center.Y - radius; y <= center.Y + radius; y++)
        {
            for (var x = center.X - radius; x <= center.X + radius; x++)
            {
                var (r0, g0, b0) = before.Pixel(x, y);
                var (r1, g1, b1) = Pixel(x, y);
                total++;
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 60)
                {
                    changed++;
                }
            }
        }
        return (double)changed / total;
    }
}
