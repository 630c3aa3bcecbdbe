using System.Numerics;
using Stackyard.Engine;

/// <summary>The game's look for panels, captions and buttons, so every scene builds them the same way.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(58, 40, 34);
    public static readonly Color Muted = Color.FromBytes(120, 96, 84);
    public static readonly Color Paper = Color.FromBytes(255, 250, 240);
    public static readonly Color Shade = Color.FromBytes(40, 22, 16, 150);
    public static readonly Color Accent = Color.FromBytes(255, 160, 40);
    public static readonly Color Calm = Color.FromBytes(86, 150, 220);
    public static readonly Color Track = Color.FromBytes(70, 46, 36, 170);

    public static readonly Sprite StarSprite = new("Star", SpriteShape.Star);

    private const float BarInset = 7;

    /// <summary>A full-screen panel; with a backdrop it also keeps touches from the board beneath.</summary>
    public static GameObject Panel(Transform parent, string name, Color? backdrop = null)
    {
        if (backdrop is { } color)
        {
            return UiFactory.Image(parent, name, color).GameObject;
        }
        return UiFactory.Rect(parent, name).GameObject;
    }

    /// <summary>A rounded card of <paramref name="size"/> centred <paramref name="position"/> from the parent's centre.</summary>
    public static UiImage Card(Transform parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var image = UiFactory.Image(parent, name, color);
        image.Rect.Centered(size, position);
        image.CornerRadius = 36;
        return image;
    }

    /// <summary>
    /// A progress bar starting empty at 0: a dark rounded track and, inset in it, a fill in <see cref="Accent"/>,
    /// so both the empty and the filled part show on light and dark backdrops alike.
    /// </summary>
    public static Slider Bar(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var slider = UiFactory.Slider(parent, name, size, position, Track, Accent);
        slider.MinValue = 0;
        slider.Value = 0;
        var radius = size.Y / 2;
        if (slider.GetComponent<UiImage>() is { } track)
        {
            track.CornerRadius = radius;
        }
        if (slider.Fill is { } fill)
        {
            fill.Rect.Stretch(BarInset);
            fill.CornerRadius = radius - BarInset;
        }
        return slider;
    }

    public static UiText Label(Transform parent, string name, string text, Vector2 size, Vector2 position, float fontSize, Color? color = null)
    {
        var label = UiFactory.Text(parent, name, text, fontSize, color ?? Ink);
        label.Rect.Centered(size, position);
        return label;
    }

    public static Button TextButton(Transform parent, string name, string text, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var button = UiFactory.Button(parent, name, size, position, color, text);
        if (button.GetComponent<UiImage>() is { } image)
        {
            image.CornerRadius = size.Y / 2;
        }
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Button IconButton(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 position, Action onClick)
    {
        var button = UiFactory.Button(parent, name, size, position, Color.White, sprite: sprite);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The sound button of a scene: it toggles the music and shows the surviving audio manager's state.</summary>
    public static Button SoundButton(AudioManager audio, Transform parent, Vector2 size, Vector2 position, Action onClick)
    {
        var button = IconButton(parent, "SoundButton", audio.audioOn, size, position, onClick);
        if (button.GetComponent<UiImage>() is { } image)
        {
            image.Color = Calm;
            audio.AttachButtonImage(image);
        }
        return button;
    }
}
