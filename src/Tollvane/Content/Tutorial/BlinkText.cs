using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.UI;

namespace Tollvane.Content.Tutorial;

/// <summary>Fades a label in and out, for a prompt that asks to be noticed.</summary>
public sealed class BlinkText : Behaviour
{
    public Text? target;

    public float speed = 4f;

    protected override void Update()
    {
        if (target is not null)
        {
            target.color = target.color.WithAlpha(0.35f + (0.65f * (0.5f + (0.5f * MathF.Sin(Time.time * speed)))));
        }
    }
}
