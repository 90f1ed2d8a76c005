using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>Carries the floating bonus from one side of the field to the other and back, at a new height each way.</summary>
public sealed class FxMoving : Behaviour
{
    public Vector3 _PositionStart;

    public Vector3 _PositionEnd;

    public Vector3 _OffsetRandomUp;

    public Vector3 _OffsetRandomDown;

    public Vector3 _TransformPosition;

    /// <summary>Moving towards +x.</summary>
    public bool _Direction;

    /// <summary>Units per second.</summary>
    public float _Speed;

    /// <summary>Called each time the bonus reaches a side and turns.</summary>
    public Action? OnMovingEnd;

    protected override void OnEnable()
    {
        _Direction = Rng.Range(0, 2) == 0;
        _TransformPosition = new Vector3(_Direction ? _PositionStart.X : _PositionEnd.X, Height(), 0f);
        _Speed = NewSpeed();
        transform.localPosition = _TransformPosition;
    }

    protected override void Update()
    {
        var step = _Speed * Time.deltaTime;
        if (_Direction)
        {
            _TransformPosition.X += step;
            if (_TransformPosition.X >= _PositionEnd.X)
            {
                Turn();
            }
        }
        else
        {
            _TransformPosition.X -= step;
            if (_TransformPosition.X <= _PositionStart.X)
            {
                Turn();
            }
        }
    }

    protected override void LateUpdate() => transform.localPosition = _TransformPosition;

    private void Turn()
    {
        _Direction = !_Direction;
        _TransformPosition.Y = Height();
        _Speed = NewSpeed();
        OnMovingEnd?.Invoke();
    }

    private float Height() => _PositionStart.Y + Rng.Range(-_OffsetRandomDown.Y, _OffsetRandomUp.Y);

    private static float NewSpeed() => 0.8f + (Rng.Value * 0.2f * 0.999f);
}
