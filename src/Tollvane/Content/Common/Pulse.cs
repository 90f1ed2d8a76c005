/*
 * Turns the clock into a sine wave each Update and writes it into the target's alpha, keeping the
 * rest of its colour; without a target it does nothing.
 */
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Content.Common;

/// <summary>Breathes a renderer's alpha between two values: merge outlines, hypercar neon.</summary>
public sealed class Pulse : Behaviour
{
    public SpriteRenderer? target;

    public float low = 0.45f;

    public float high = 1f;

    public float speed = 5f;

    public float phase;

    protected override void Update()
    {
        if (target is null)
        {
            return;
        }

        // Runs from 0 to 1; at 0.5 the defaults give alpha 0.725.
        var wave = 0.5f + (0.5f * MathF.Sin((Time.time * speed) + phase));
        target.color = target.color.WithAlpha(low + ((high - low) * wave));
    }
}
