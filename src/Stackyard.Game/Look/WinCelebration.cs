using Stackyard.Engine;

/// <summary>Throws confetti in the tile colours over the screen the moment the win panel appears.</summary>
public sealed class WinCelebration : Component
{
    public const int Flakes = 160;

    private bool _shown;

    public GameObject? WinPanel { get; set; }

    public ParticleLayer? Particles { get; set; }

    protected override void Update()
    {
        var shown = WinPanel is { } panel && panel.ActiveInHierarchy;
        if (shown && !_shown)
        {
            Particles?.Confetti(TilePalette.Colors, Flakes, 3.2f);
        }
        _shown = shown;
    }
}
