using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// A fixed pool of short-lived particles: bursts in the world and confetti over the screen. Nothing is allocated
/// after creation; when the pool is full, a new particle takes the place of the oldest. Particles move on the
/// scaled clock and draw their random numbers from their own source, so effects never change the game's draws.
/// A frame only notes its step; the steps are applied when the particles are next read or added to, one by one as
/// each frame would have, so a layer nothing draws (a headless run) costs next to nothing.
/// </summary>
public sealed class ParticleLayer : Component
{
    public const int Capacity = 384;

    private const float WorldGravity = -14f;
    private const float ScreenGravity = 0.55f;
    private const float ScreenDrag = 1.6f;

    private const int HeldSteps = 256;

    // Far above what adding up a few hundred frame steps in single precision can be off by.
    private const double LifetimeMargin = 0.01;

    private readonly Particle[] _particles = new Particle[Capacity];
    private readonly Random _random = new(9173);
    private readonly float[] _heldSteps = new float[HeldSteps];
    private int _count;
    private int _heldCount;
    private double _heldSeconds;
    // The longest life any particle had left when the held steps began.
    private float _longestLifeLeft;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            ApplyHeldSteps();
            return _particles.AsSpan(0, _count);
        }
    }

    public int Count
    {
        get
        {
            ApplyHeldSteps();
            return _count;
        }
    }

    /// <summary>Chips thrown up and out from <paramref name="origin"/>, falling back under gravity.</summary>
    public void Burst(Vector3 origin, Color color, int count, float speed, float size, float lifetime)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = Next(0f, MathF.Tau);
            var outwards = Next(0.35f, 1f) * speed;
            var velocity = new Vector3(MathF.Cos(angle) * outwards, Next(0.8f, 1.6f) * speed, MathF.Sin(angle) * outwards);
            var jitter = new Vector3(Next(-0.25f, 0.25f), Next(-0.3f, 0.3f), Next(-0.25f, 0.25f));
            Add(new Particle
            {
                Position = origin + jitter,
                Velocity = velocity,
                Color = Vary(color),
                Size = size * Next(0.6f, 1.2f),
                Lifetime = lifetime * Next(0.7f, 1.1f),
                Angle = Next(0f, 360f),
                Spin = Next(-540f, 540f),
                Space = ParticleSpace.World,
            });
        }
    }

    /// <summary>Flakes of the given colours blown up from the bottom corners and drifting down over the whole screen.</summary>
    public void Confetti(ReadOnlySpan<Color> colors, int count, float lifetime)
    {
        if (colors.Length == 0)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var left = i % 2 == 0;
            Add(new Particle
            {
                Position = new Vector3(left ? Next(-0.02f, 0.08f) : Next(0.92f, 1.02f), Next(0.95f, 1.05f), 0),
                Velocity = new Vector3((left ? 1 : -1) * Next(0.15f, 0.55f), -Next(0.9f, 1.5f), 0),
                Color = colors[i % colors.Length],
                Size = Next(0.012f, 0.022f),
                Lifetime = lifetime * Next(0.75f, 1.1f),
                Angle = Next(0f, 360f),
                Spin = Next(-400f, 400f),
                Space = ParticleSpace.Screen,
            });
        }
    }

    protected internal override void Update()
    {
        var step = World.Time.DeltaTime;
        if (step <= 0 || _count == 0)
        {
            return;
        }
        _heldSeconds += step;
        if (_heldSeconds > _longestLifeLeft + LifetimeMargin)
        {
            // Every particle would have died by now, whatever the held steps did to it.
            _count = 0;
            _heldCount = 0;
            _heldSeconds = 0;
            return;
        }
        _heldSteps[_heldCount++] = step;
        if (_heldCount == HeldSteps)
        {
            ApplyHeldSteps();
        }
    }

    private void ApplyHeldSteps()
    {
        if (_heldCount == 0)
        {
            return;
        }
        for (var i = 0; i < _heldCount; i++)
        {
            Advance(_heldSteps[i]);
        }
        _heldCount = 0;
        _heldSeconds = 0;
        _longestLifeLeft = 0;
        for (var i = 0; i < _count; i++)
        {
            _longestLifeLeft = MathF.Max(_longestLifeLeft, _particles[i].Lifetime - _particles[i].Age);
        }
    }

    private void Advance(float step)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += step;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            if (p.Space == ParticleSpace.World)
            {
                p.Velocity.Y += WorldGravity * step;
            }
            else
            {
                p.Velocity.Y += ScreenGravity * step;
                p.Velocity -= p.Velocity * MathF.Min(1f, ScreenDrag * step);
            }
            p.Position += p.Velocity * step;
            p.Angle += p.Spin * step;
            // Until the first particle dies every one is already in its place; copying it onto itself is waste.
            if (kept != i)
            {
                _particles[kept] = p;
            }
            kept++;
        }
        _count = kept;
    }

    private void Add(in Particle particle)
    {
        ApplyHeldSteps();
        _longestLifeLeft = MathF.Max(_longestLifeLeft, particle.Lifetime);
        if (_count == Capacity)
        {
            Array.Copy(_particles, 1, _particles, 0, Capacity - 1);
            _count--;
        }
        _particles[_count++] = particle;
    }

    private Color Vary(Color color)
    {
        var light = Next(0.85f, 1.2f);
        return new Color(Math.Min(1f, color.R * light), Math.Min(1f, color.G * light), Math.Min(1f, color.B * light), color.A);
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
