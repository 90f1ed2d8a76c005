using Tollvane.Engine.Timing;

namespace Tollvane.Game.Core;

/// <summary>The frame ticker: counts game time and calls its subscribers once a frame.</summary>
public sealed class TimeManager : Singleton<TimeManager>
{
    public Action? HandleOnUpdateTime;

    /// <summary>Seconds of game time since the manager started.</summary>
    public float _CurrentTime;

    public TimeManager RegisterTimeUpdate(Action callback)
    {
        HandleOnUpdateTime += callback;
        return this;
    }

    public TimeManager UnregisterTimeUpdate(Action callback)
    {
        HandleOnUpdateTime -= callback;
        return this;
    }

    protected override void Start()
    {
        if (IsInstance)
        {
            RegisterTimeUpdate(Tick);
        }
    }

    protected override void Update() => HandleOnUpdateTime?.Invoke();

    protected override void OnDestroy()
    {
        UnregisterTimeUpdate(Tick);
        base.OnDestroy();
    }

    private void Tick() => _CurrentTime += Time.deltaTime;
}
