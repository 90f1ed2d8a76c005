using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.State;

namespace Tollvane.Content.Board;

/// <summary>
/// A short effect made of a few sprites thrown out from the centre: petals, planks, confetti, coins, rays, a flash.
/// Each activation replays it with fresh directions; nothing is allocated after the first play.
/// </summary>
public sealed class BurstFx : Behaviour
{
    public SpriteRenderer[] parts = [];

    public Color[] palette = [];

    public float life = 0.8f;

    public float speedMin = 2f;

    public float speedMax = 4f;

    /// <summary>Centre of the throw direction (degrees, 90 = up) and how wide around it.</summary>
    public float direction = 90f;

    public float spread = 360f;

    /// <summary>Parts leave at even angles round the circle instead of at random ones.</summary>
    public bool radial;

    public float drag;

    public float gravity;

    public float spin;

    public float startScale = 1f;

    public float endScale = 1f;

    /// <summary>Share of the life after which the parts fade out.</summary>
    public float fadeFrom = 0.6f;

    /// <summary>Turning speed of the whole effect (degrees a second).</summary>
    public float turn;

    /// <summary>Parts point along their flight, like petals or rays.</summary>
    public bool faceOutward;

    /// <summary>Parts shimmer in size while they live.</summary>
    public bool twinkle;

    private Vector2[]? _velocity;
    private float[]? _spin;
    private float[]? _phase;
    private float[]? _heading;
    private float _elapsed;

    protected override void OnEnable()
    {
        var count = parts.Length;
        if (_velocity is null || _velocity.Length != count)
        {
            _velocity = new Vector2[count];
            _spin = new float[count];
            _phase = new float[count];
            _heading = new float[count];
        }

        var reduced = Contains.IsReducedMotion;
        for (var i = 0; i < count; i++)
        {
            var angle = radial
                ? (direction + (i * 360f / Math.Max(count, 1)) + Rng.Range(-8f, 8f)) * (MathF.PI / 180f)
                : (direction + Rng.Range(-spread / 2f, spread / 2f)) * (MathF.PI / 180f);
            var speed = Rng.Range(speedMin, speedMax);
            _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _heading![i] = (angle * 180f / MathF.PI) - 90f;
            _spin![i] = Rng.Range(-spin, spin);
            _phase![i] = Rng.Range(0f, MathF.Tau);
            if (palette.Length > 0)
            {
                parts[i].color = palette[i % palette.Length];
            }

            // Reduced motion keeps a third of the parts.
            parts[i].gameObject.SetActive(!reduced || i % 3 == 0);
        }

        _elapsed = 0f;
        transform.localEulerAngles = Vector3.Zero;
        Apply();
    }

    protected override void OnCloned(Component original)
    {
        _velocity = null;
        _spin = null;
        _phase = null;
        _heading = null;
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_velocity is null)
        {
            return;
        }

        var t = _elapsed;
        var k = Math.Clamp(t / life, 0f, 1f);
        var travel = drag > 0f ? (1f - MathF.Exp(-drag * t)) / drag : t;
        var scale = startScale + ((endScale - startScale) * (1f - ((1f - k) * (1f - k))));
        var alpha = k < fadeFrom ? 1f : Math.Clamp((1f - k) / Math.Max(1f - fadeFrom, 0.01f), 0f, 1f);
        if (turn != 0f)
        {
            transform.localEulerAngles = new Vector3(0f, 0f, turn * t);
        }

        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var v = _velocity[i];
            var offset = (v * travel) + new Vector2(0f, -0.5f * gravity * t * t);
            var body = part.transform;
            body.localPosition = new Vector3(offset.X, offset.Y, 0f);
            var s = scale * (twinkle ? 0.85f + (0.25f * MathF.Sin((t * 18f) + _phase![i])) : 1f);
            body.localScale = new Vector3(s, s, 1f);
            var facing = faceOutward ? _heading![i] : 0f;
            body.localEulerAngles = new Vector3(0f, 0f, facing + (_spin![i] * t));
            part.color = part.color.WithAlpha(alpha);
        }
    }
}
