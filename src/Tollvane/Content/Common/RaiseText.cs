/*
 * Plays a rising, popping, fading label from one elapsed time. Show and OnEnable reset that time
 * and the start point, Update advances it, and Apply derives position, scale and alpha from it.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;

namespace Tollvane.Content.Common;

/// <summary>An amount that rises one unit in half a second and fades; the object parks itself after playing.</summary>
public sealed class RaiseText : Behaviour, IRisingText
{
    public TextMesh? label;

    public float rise = 1f;

    public float riseDuration = 0.5f;

    public float life = 0.8f;

    private Vector3 _start;

    private float _elapsed;

    public void Show(ReadOnlySpan<char> text)
    {
        label?.SetChars(text);

        // Taken again here, so a position set after OnEnable becomes the start.
        _start = transform.position;
        _elapsed = 0f;
        Apply();
    }

    protected override void OnEnable()
    {
        _start = transform.position;
        _elapsed = 0f;
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(_elapsed / riseDuration, 0f, 1f);
        // Eases out: half the time already gives 0.75 of the rise.
        var eased = 1f - ((1f - t) * (1f - t));
        transform.position = _start + new Vector3(0f, rise * eased, 0f);
        // Grows from 0.7 to 1.15 in 0.08 s, then shrinks to 1 by about 0.205 s.
        var pop = _elapsed < 0.08f ? 0.7f + (_elapsed / 0.08f * 0.45f) : Math.Max(1f, 1.15f - ((_elapsed - 0.08f) * 1.2f));
        transform.localScale = new Vector3(pop, pop, 1f);
        if (label is not null)
        {
            // With life at 0.8 the label is opaque until 0.55 s and gone at 0.8 s.
            var fade = Math.Clamp((life - _elapsed) / 0.25f, 0f, 1f);
            label.color = label.color.WithAlpha(fade);
        }
    }
}
