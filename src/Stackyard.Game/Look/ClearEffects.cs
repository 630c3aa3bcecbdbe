using System.Globalization;
using System.Numerics;
using Stackyard.Engine;

/// <summary>
/// What a clear looks like: a burst of chips in the run's colour from the top of the stack, a "+N" that pops up
/// there and flies into the level bar, the bar pulsing as it arrives, and a short jolt of the camera. The labels are
/// a small pool on the level canvas, made as the level starts, and the captions of every usual run are made once, so
/// a clear allocates nothing.
/// </summary>
public sealed class ClearEffects : Component
{
    public const float FlightSeconds = 0.75f;
    private const float PopSeconds = 0.18f;
    private const float PulseSeconds = 0.25f;
    private const int Labels = 4;

    // "+0" to "+63": a run is at least ten tiles and a stack seldom holds more than a few dozen.
    private static readonly string[] Captions = [.. Enumerable.Range(0, 64).Select(static n => "+" + n.ToString(CultureInfo.InvariantCulture))];

    private readonly Flight[] _flights = new Flight[Labels];
    private float _pulseLeft;

    public ParticleLayer? Particles { get; set; }

    /// <summary>The level bar the "+N" flies into.</summary>
    public Slider? Bar { get; set; }

    public Canvas? Canvas { get; set; }

    public CameraShake? Shake { get; set; }

    /// <summary>Plays the clear of the top <paramref name="count"/> tiles of <paramref name="holder"/>, before they go.</summary>
    public void Play(TilesHolder holder, int count)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (holder.tiles.Count == 0)
        {
            return;
        }
        var top = holder.tiles[^1];
        var color = top.GetComponent<MeshRenderer>()?.Material.Color ?? Color.White;
        var topPoint = holder.Transform.Position + new Vector3(0, TilesHolder.TileStep * holder.tiles.Count, 0);
        Particles?.Burst(topPoint, color, 44, 3.4f, 0.2f, 1.0f);
        Shake?.Shake(0.3f, 0.16f);
        if (World.MainCamera is { } camera && camera.WorldToScreenPoint(topPoint) is var screen && screen.Z > 0)
        {
            var caption = count >= 0 && count < Captions.Length ? Captions[count] : "+" + count.ToString(CultureInfo.InvariantCulture);
            Launch(caption, new Vector2(screen.X, screen.Y), color);
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < Labels; i++)
        {
            _flights[i] = new Flight();
        }
    }

    // After the scene is built, so the labels come after the rest of the canvas and draw on top of it.
    protected override void Start()
    {
        if (Canvas is null)
        {
            return;
        }
        foreach (var flight in _flights)
        {
            (flight.Label, flight.Face) = CreateLabel(Canvas);
            flight.Label.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var step = World.Time.DeltaTime;
        for (var i = 0; i < _flights.Length; i++)
        {
            Advance(_flights[i], step);
        }
        if (_pulseLeft > 0 && Bar is not null)
        {
            _pulseLeft -= step;
            var swell = 1f + 0.12f * MathF.Sin(MathF.PI * Math.Clamp(1f - _pulseLeft / PulseSeconds, 0f, 1f));
            Bar.Transform.LocalScale = new Vector3(swell, swell, 1f);
        }
    }

    private void Launch(string text, Vector2 from, Color color)
    {
        if (Canvas is null || Bar is null)
        {
            return;
        }
        var flight = _flights.FirstOrDefault(static f => f.Label is null || !f.Label.GameObject.ActiveSelf) ?? _flights[0];
        if (flight.Label is null)
        {
            (flight.Label, flight.Face) = CreateLabel(Canvas);
        }
        flight.Label.Text = text;
        flight.Face!.Text = text;
        flight.Face.Color = Color.Lerp(color, Color.White, 0.7f);
        flight.Label.GameObject.SetActive(true);
        flight.From = from;
        flight.Age = 0;
        Place(flight, from, 0.4f);
    }

    private void Advance(Flight flight, float step)
    {
        if (flight.Label is not { } label || !label.GameObject.ActiveSelf || Bar is null)
        {
            return;
        }
        flight.Age += step;
        var to = World.Ui.ScreenRectOf(Bar.GameObject).Center;
        if (flight.Age < PopSeconds)
        {
            var pop = flight.Age / PopSeconds;
            Place(flight, flight.From + new Vector2(0, 60f * pop * ScaleFactor), 0.4f + 0.9f * pop);
            return;
        }
        var t = Math.Clamp((flight.Age - PopSeconds) / (FlightSeconds - PopSeconds), 0f, 1f);
        var eased = t * t * (3f - 2f * t);
        var start = flight.From + new Vector2(0, 60f * ScaleFactor);
        Place(flight, Vector2.Lerp(start, to, eased), 1.3f - 0.6f * eased);
        if (t >= 1f)
        {
            label.GameObject.SetActive(false);
            _pulseLeft = PulseSeconds;
        }
    }

    private float ScaleFactor => Canvas is { } canvas && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;

    /// <summary>Puts a label's centre on an engine screen point (pixels from the bottom left).</summary>
    private void Place(Flight flight, Vector2 screen, float scale)
    {
        var label = flight.Label!;
        var centre = new Vector2(World.Device.ScreenWidth, World.Device.ScreenHeight) / 2f;
        label.Rect.AnchoredPosition = (screen - centre) / ScaleFactor;
        label.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>A dark copy of the caption with the coloured face a little up and left, so it reads on any background.</summary>
    private static (UiText Shadow, UiText Face) CreateLabel(Canvas canvas)
    {
        var shadow = UiFactory.Text(canvas.Transform, "ClearScore", "", 96f, new Color(0.16f, 0.1f, 0.08f, 0.85f));
        shadow.Rect.Centered(new Vector2(320, 130));
        var face = UiFactory.Text(shadow.Transform, "Face", "", 96f, Color.White);
        face.Rect.Centered(new Vector2(320, 130), new Vector2(-5, 5));
        return (shadow, face);
    }

    private sealed class Flight
    {
        public UiText? Label;
        public UiText? Face;
        public Vector2 From;
        public float Age;
    }
}
