using System.Collections;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.Board;

/// <summary>Parks its object in <see cref="poolID"/> on request, or by itself <see cref="duration"/> seconds after it is activated.</summary>
public sealed class PoolComponent : Behaviour
{
    public PoolEnums.PoolId poolID;

    public float duration;

    private RoutineHandle _handleReturn;

    // One enumerator per object, rewound on each activation, so that an effect's timed return allocates nothing.
    private ReturnAfter? _returnAfter;

    protected override void OnEnable()
    {
        if (duration < 0.01f)
        {
            return;
        }

        _handleReturn.Stop();
        _returnAfter ??= new ReturnAfter(this);
        _returnAfter.Rewind();
        _handleReturn = StartRoutine(_returnAfter);
    }

    protected override void OnDisable() => _handleReturn.Stop();

    protected override void OnCloned(Component original)
    {
        _returnAfter = null;
        _handleReturn = RoutineHandle.None;
    }

    /// <summary>Parks the object in its pool now.</summary>
    public void ReturnPools() => PoolExtension.SetPool(poolID, transform);

    private sealed class ReturnAfter(PoolComponent owner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public void Rewind()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Seconds(owner.duration);
                    return true;
                case 1:
                    Current = null;
                    owner.ReturnPools();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Rewind();
    }
}
