using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.State;

namespace Tollvane.Content.Board;

/// <summary>A landed box gives a little shake now and then, so a closed box reads as something to tap.</summary>
public sealed class BoxWiggle : Behaviour
{
    public BoxBehaviour? box;

    public float period = 2.8f;

    public float duration = 0.5f;

    public float degrees = 9f;

    private float _clock;

    private bool _tilted;

    protected override void OnEnable()
    {
        _clock = 0f;
        Level();
    }

    protected override void OnDisable() => Level();

    protected override void Update()
    {
        if (box is null || !box.IsReady || Contains.IsReducedMotion)
        {
            _clock = 0f;
            if (_tilted)
            {
                Level();
            }

            return;
        }

        // Boxes on different cells shake at different moments rather than in chorus.
        _clock += Time.deltaTime;
        if (_clock >= period)
        {
            _clock -= period;
        }
        var local = ((_clock + (((box._XColumn * 5) + (box._YRow * 3)) % 7 * 0.37f)) % period) - (period - duration);
        if (local < 0f)
        {
            if (_tilted)
            {
                Level();
            }

            return;
        }

        var t = local / duration;
        var angle = degrees * MathF.Sin(t * MathF.PI * 4f) * (1f - t);
        transform.localEulerAngles = new Vector3(0f, 0f, angle);
        _tilted = true;
    }

    private void Level()
    {
        transform.localEulerAngles = Vector3.Zero;
        _tilted = false;
    }
}
