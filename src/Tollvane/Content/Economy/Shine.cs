using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Content.Economy;

/// <summary>A slow breathing pulse that makes the better button of a dialog catch the eye.</summary>
public sealed class Shine : Behaviour
{
    public Transform? target;

    private float _time;

    protected override void Update()
    {
        if (target is null || target.localScale.X < 0.95f)
        {
            return;
        }

        _time += Time.unscaledDeltaTime;
        var pulse = 1f + (0.04f * (1f + MathF.Sin(_time * 5f)));
        target.localScale = new Vector3(pulse, pulse, 1f);
    }
}
