using Stackyard.Engine;

/// <summary>
/// The spin itself: a light runs round the ring of prizes, fast at first and slowing down, and stops on the prize
/// won; a moment later the spin panel closes and the prize is granted, so the result never shows under the wheel.
/// </summary>
public sealed class SpinWheel : Component
{
    public const float SpinSeconds = 2.6f;
    public const float ResultSeconds = 0.8f;
    private const int Laps = 3;

    private static readonly Color Lit = Color.FromBytes(255, 160, 40);
    private static readonly Color Unlit = Color.FromBytes(246, 236, 220);

    private float _age = -1f;
    private int _target;
    private int _shown = -1;

    /// <summary>The prize slots round the wheel, in order, with their amounts.</summary>
    public UiImage[] Slots { get; set; } = [];

    public int[] Prizes { get; set; } = [];

    /// <summary>The panel closed when the result is granted.</summary>
    public GameObject? Panel { get; set; }

    /// <summary>Called with the amount won once the wheel has stopped and the panel closed.</summary>
    public Action<int>? Grant { get; set; }

    public bool IsSpinning => _age >= 0;

    /// <summary>The amount of the last spin, or 0 before the first.</summary>
    public int LastPrize { get; private set; }

    public void Spin()
    {
        if (IsSpinning || Slots.Length == 0 || Prizes.Length != Slots.Length)
        {
            return;
        }
        _target = World.Random.Range(0, Slots.Length);
        LastPrize = Prizes[_target];
        _age = 0;
        _shown = -1;
    }

    protected override void Update()
    {
        if (!IsSpinning)
        {
            return;
        }
        _age += World.Time.RealDeltaTime;
        var t = Math.Clamp(_age / SpinSeconds, 0f, 1f);
        var steps = Laps * Slots.Length + _target;
        // Eases out: the light slows down as it nears the prize.
        var at = (int)MathF.Floor(steps * (1f - (1f - t) * (1f - t) * (1f - t)));
        Light(at % Slots.Length);
        if (_age < SpinSeconds + ResultSeconds)
        {
            return;
        }
        _age = -1f;
        Panel?.SetActive(false);
        Grant?.Invoke(LastPrize);
    }

    private void Light(int slot)
    {
        if (slot == _shown)
        {
            return;
        }
        _shown = slot;
        AudioManager.Instance?.Play("Click");
        for (var i = 0; i < Slots.Length; i++)
        {
            Slots[i].Color = i == slot ? Lit : Unlit;
        }
    }
}
