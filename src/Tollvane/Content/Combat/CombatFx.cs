/*
 * Plays a pooled visual effect from enable to return. OnEnable restarts the age and the bursts and
 * poses the first frame; Update then advances the age and has Apply pose ring and flare from the
 * elapsed fraction, until the transform goes back to its pool. The renderers need their full
 * colours before the first enable, which samples them as the fade's starting point.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Content.Combat;

/// <summary>
/// A short pooled effect: its particle bursts play when it is placed, an optional ring swells and fades, an optional
/// flare pops, and after <see cref="life"/> seconds the effect parks itself in <see cref="pool"/>.
/// </summary>
public sealed class CombatFx : Behaviour
{
    public PoolEnums.PoolId pool;

    public float life = 0.6f;

    public ParticleSystem[] bursts = [];

    public SpriteRenderer? ring;

    public float ring_size = 1.5f;

    public SpriteRenderer? flare;

    public float flare_size = 1f;

    private float _age;

    private Color _ringColor;

    private Color _flareColor;

    private bool _colorsRead;

    protected override void OnEnable()
    {
        // Sampled once, because Apply writes faded alpha back into the renderers and a second
        // reading on reuse would start from almost invisible colours.
        if (!_colorsRead)
        {
            _colorsRead = true;
            _ringColor = ring?.color ?? Color.white;
            _flareColor = flare?.color ?? Color.white;
        }

        _age = 0f;
        for (var i = 0; i < bursts.Length; i++)
        {
            bursts[i].Clear();
            bursts[i].Play();
        }

        Apply(0f);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        // Testing before dividing also keeps a life of zero out of the division below.
        if (_age >= life)
        {
            PoolExtension.SetPool(pool, transform);
            return;
        }

        Apply(_age / life);
    }

    private void Apply(float t)
    {
        if (ring is not null)
        {
            // Cubic ease-out: at t = 0.5 grow is 0.875, so a ring_size of 1.5 gives a scale of
            // about 1.51 while alpha has halved.
            var grow = 1f - ((1f - t) * (1f - t) * (1f - t));
            var s = 0.2f + (grow * ring_size);
            ring.transform.localScale = new Vector3(s, s, 1f);
            ring.color = _ringColor.WithAlpha(_ringColor.a * (1f - t));
        }

        if (flare is not null)
        {
            // Hits zero a third of the way through life, as the flare shrinks from 1.2 to 0.6
            // times flare_size.
            var k = MathF.Max(0f, 1f - (t * 3f));
            var s = flare_size * (0.6f + (0.6f * k));
            flare.transform.localScale = new Vector3(s, s, 1f);
            flare.color = _flareColor.WithAlpha(_flareColor.a * k);
        }
    }

    /// <summary>
    /// Makes the copy sample its own renderers at its next enable.
    /// </summary>
    protected override void OnCloned(Component original) => _colorsRead = false;
}
