using System.Numerics;

namespace Engine;

/// <summary>
/// A small particle system: after <see cref="Play"/> it emits <see cref="Burst"/> particles at once and then
/// <see cref="EmissionRate"/> a second for <see cref="Duration"/> seconds (for ever when <see cref="Loop"/>), in a cone
/// of <see cref="Spread"/> degrees around <see cref="Angle"/> (turned with the object). Particles live in world space,
/// fall with <see cref="Gravity"/>, and fade from the start to the end colour and size. Drawn as quads with
/// <see cref="Sprite"/> (a soft dot when unset), sorted like sprites. Deactivating the object clears it.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IWorldDrawable
{
    private Particle[] _particles = new Particle[32];
    private Random? _random;
    private float _elapsed;
    private float _emitDebt;

    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>World units a second.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Width and height in world units at birth.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>World units a second squared; (0, -9.8) falls like a stone.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>The emission direction in degrees (90 is up), added to the object's rotation.</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>The width of the emission cone in degrees; 360 sprays in every direction.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles start anywhere within this many world units of the object.</summary>
    public float Radius { get; set; }

    /// <summary>Each particle's speed, size and lifetime vary by up to this fraction.</summary>
    public float Jitter { get; set; } = 0.25f;

    public bool UseUnscaledTime { get; set; }

    public bool PlayOnEnable { get; set; }

    public Sprite? Sprite { get; set; }

    public string SortingLayer { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    /// <summary>Sets this emitter's random sequence; unset, it is seeded from the host's shared generator.</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => IsEmitting || ParticleCount > 0;

    public int ParticleCount { get; private set; }

    /// <summary>Starts emitting from the beginning; particles already out keep going.</summary>
    public void Play()
    {
        _elapsed = 0f;
        _emitDebt = 0f;
        IsEmitting = true;
        for (var i = 0; i < Burst; i++)
        {
            Emit();
        }
    }

    /// <summary>Stops emitting; the particles out live their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => ParticleCount = 0;

    public void Draw(IRenderer renderer, Camera camera)
    {
        if (ParticleCount == 0)
        {
            return;
        }

        var sprite = Sprite ?? DefaultSprite;
        var m = camera.DrawMatrix;
        var pixelsPerUnit = camera.PixelsPerUnit;
        var uv = sprite.Uv;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var half = (StartSize + ((EndSize - StartSize) * t)) * p.SizeFactor * pixelsPerUnit / 2f;
            if (half <= 0f)
            {
                continue;
            }

            var c = Vector2.Transform(p.Position, m);
            var screen = new Rect(c.X - half, c.Y - half, half * 2f, half * 2f);
            renderer.DrawQuad(QuadCommand.Axis(sprite.Texture, screen, uv, Color.Lerp(StartColor, EndColor, t)));
        }
    }

    protected internal override void OnEnable()
    {
        WorldDrawPass.Register(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        WorldDrawPass.Unregister(this);
        Stop(clear: true);
    }

    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime);

    private static Sprite DefaultSprite => ArtGenerators.Create("glow", ArtParameters.Parse("size=32;falloff=1.6"));

    private void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--ParticleCount];
                i--;
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }

        if (!IsEmitting)
        {
            return;
        }

        var emitTime = dt;
        if (!Loop && _elapsed + dt >= Duration)
        {
            emitTime = MathF.Max(0f, Duration - _elapsed);
            IsEmitting = false;
        }

        _elapsed += dt;
        _emitDebt += MathF.Max(0f, EmissionRate) * emitTime;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Emit();
        }
    }

    private void Emit()
    {
        var max = Math.Max(0, MaxParticles);
        if (ParticleCount >= max)
        {
            return;
        }

        if (ParticleCount == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(max, _particles.Length * 2));
        }

        _random ??= new Random(Host.Device.Random.Next(int.MaxValue));
        var origin = Transform.Position;
        var degrees = Transform.EulerZ + Angle + ((_random.NextSingle() - 0.5f) * Spread);
        var radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var offset = Vector2.Zero;
        if (Radius > 0f)
        {
            var a = _random.NextSingle() * MathF.Tau;
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Radius * MathF.Sqrt(_random.NextSingle()));
        }

        _particles[ParticleCount++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + offset,
            Velocity = direction * (StartSpeed * Vary()),
            Life = MathF.Max(1e-3f, Lifetime * Vary()),
            SizeFactor = Vary(),
        };
    }

    private float Vary() => 1f + (((_random!.NextSingle() * 2f) - 1f) * Math.Clamp(Jitter, 0f, 1f));

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float SizeFactor;
    }
}
