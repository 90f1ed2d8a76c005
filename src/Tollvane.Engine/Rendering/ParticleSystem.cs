using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Timing;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Short-lived sprite quads (sparks, coins, smoke) from a fixed pool: <see cref="Play"/> sends a burst and
/// then emits at <see cref="emissionRate"/> for <see cref="duration"/> seconds; each particle flies, falls,
/// spins, grows or shrinks and fades over its life. Nothing is allocated once the pool exists.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static Texture? s_white;

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _playTime = -1f;
    private float _emitDebt;

    public Sprite? sprite { get; set; }

    /// <summary>Most particles alive at once; setting it drops live ones.</summary>
    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            _particles = new Particle[Math.Max(1, value)];
            _count = 0;
        }
    }

    /// <summary>Particles sent at once when played.</summary>
    public int burstCount { get; set; } = 12;

    /// <summary>Particles per second while playing, after the burst.</summary>
    public float emissionRate { get; set; }

    /// <summary>How long a play keeps emitting, in seconds.</summary>
    public float duration { get; set; } = 0.5f;

    public bool loop { get; set; }

    public Vector2 lifetime { get; set; } = new(0.4f, 0.8f);

    /// <summary>Start speed range in world units per second.</summary>
    public Vector2 speed { get; set; } = new(1.5f, 3.5f);

    /// <summary>Direction of the spread in degrees (90 is up) and its full width.</summary>
    public float direction { get; set; } = 90f;

    public float spread { get; set; } = 360f;

    /// <summary>World units per second squared, downwards.</summary>
    public float gravity { get; set; }

    /// <summary>Share of the speed lost per second.</summary>
    public float drag { get; set; }

    public Vector2 startSize { get; set; } = new(0.15f, 0.3f);

    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float endSizeFactor { get; set; } = 0.2f;

    /// <summary>Spin range in degrees per second.</summary>
    public Vector2 angularVelocity { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>Emit from anywhere in a circle of this radius around the transform.</summary>
    public float radius { get; set; }

    public int particleCount => _count;

    public bool isPlaying => _playTime >= 0f || _count > 0;

    /// <summary>Starts a play: the burst now, then the rate for the duration.</summary>
    public void Play()
    {
        _playTime = 0f;
        _emitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their life.</summary>
    public void Stop() => _playTime = -1f;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _playTime = -1f;
    }

    /// <summary>Sends <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        var origin = transform.position;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            var angle = (direction + ((Rng.Value - 0.5f) * spread)) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            var start = new Vector2(origin.X, origin.Y);
            if (radius > 0f)
            {
                var a = Rng.Value * MathF.Tau;
                var r = radius * MathF.Sqrt(Rng.Value);
                start += new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }

            var life = float.Lerp(lifetime.X, lifetime.Y, Rng.Value);
            _particles[_count++] = new Particle
            {
                Position = start,
                Velocity = new Vector2(cos, sin) * float.Lerp(speed.X, speed.Y, Rng.Value),
                Size = float.Lerp(startSize.X, startSize.Y, Rng.Value),
                Rotation = Rng.Value * 360f,
                Spin = float.Lerp(angularVelocity.X, angularVelocity.Y, Rng.Value),
                Life = MathF.Max(life, 0.01f),
                Age = 0f,
            };
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (_playTime >= 0f)
        {
            _playTime += dt;
            if (emissionRate > 0f)
            {
                _emitDebt += emissionRate * dt;
                var whole = (int)_emitDebt;
                _emitDebt -= whole;
                Emit(whole);
            }

            if (_playTime >= duration)
            {
                if (loop)
                {
                    _playTime = 0f;
                    Emit(burstCount);
                }
                else
                {
                    _playTime = -1f;
                }
            }
        }

        var keepFactor = drag > 0f ? MathF.Max(0f, 1f - (drag * dt)) : 1f;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Swap-remove: order does not matter for additive-looking effects and keeps this O(1).
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity.Y -= gravity * dt;
            p.Velocity *= keepFactor;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    internal override void Draw(in WorldView view, IRenderBackend backend)
    {
        if (_count == 0)
        {
            return;
        }

        var texture = sprite?.texture ?? WhiteTexture;
        var source = sprite?.rect ?? new Rect(0f, 0f, texture.width, texture.height);
        var aspect = source.height / source.width;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Life;
            var size = p.Size * float.Lerp(1f, endSizeFactor, t) * view.PixelsPerUnit.Y;
            if (size < 0.25f)
            {
                continue;
            }

            var at = view.ToScreen(new Vector3(p.Position, 0f));
            var color = Color.LerpUnclamped(startColor, endColor, t);
            backend.DrawQuad(texture, source, new Rect(at.X, at.Y, size, size * aspect), new Vector2(size * 0.5f, size * aspect * 0.5f), -p.Rotation, color);
        }
    }

    private static Texture WhiteTexture => s_white ??= new Painter(32, 32).FillCircle(16f, 16f, 15f, Color.white).ToTexture("particle");

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Size;
        public float Rotation;
        public float Spin;
        public float Life;
        public float Age;
    }
}
