/*
 * Recomputes scale, tilt and glow from Time.time on each update, keeping no state, so whatever
 * scale or rotation was set on the object is overwritten.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.App;

/// <summary>Breathes its object's scale and its glow's brightness on a slow sine.</summary>
public sealed class Pulse : Behaviour
{
    public SpriteRenderer? glow;

    public float period = 2.6f;

    public float amount = 0.06f;

    protected override void Update()
    {
        var wave = MathF.Sin(Time.time * MathF.Tau / period);
        var scale = 1f + (amount * wave);
        transform.localScale = new Vector3(scale, scale, 1f);
        // The tilt's period is 2.3 times longer, 5.98 s by default, so sway and breathing drift
        // apart.
        transform.localEulerAngles = new Vector3(0f, 0f, 2f * MathF.Sin(Time.time * MathF.Tau / (period * 2.3f)));
        if (glow is not null)
        {
            glow.alpha = 0.55f + (0.35f * wave);
            glow.transform.localScale = new Vector3(1f + (0.12f * wave), 1f + (0.12f * wave), 1f);
        }
    }
}
