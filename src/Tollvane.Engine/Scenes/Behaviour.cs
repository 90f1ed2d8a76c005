using System.Collections;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Routines;

namespace Tollvane.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. The engine calls Awake once when the object is first live and active, OnEnable and
/// OnDisable as it is switched on and off, Start once before the first Update, Update and LateUpdate every frame
/// while enabled, and OnDestroy once when it goes away.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool ActiveAndEnabled;
    internal bool Registered;
    internal bool StartQueued;
    internal long CreationOrder;
    internal World.CallbackMask Overrides;
    internal List<Routine>? Routines;
    internal ListState UpdateState;
    internal ListState LateUpdateState;

    /// <summary>Where a behaviour stands in a per-frame callback list.</summary>
    internal enum ListState : byte
    {
        None,
        Live,
        Marked,
    }

    /// <summary>Switches Update, LateUpdate and routines of this behaviour on or off.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (TryGetOwner() is not null)
            {
                World.Refresh(this);
            }
        }
    }

    /// <summary>True while the behaviour is enabled on a live, active object.</summary>
    public bool isActiveAndEnabled => ActiveAndEnabled;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called with true when the application goes to the background (minimised), false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    /// <summary>Called with false when the window loses the focus, true when it gets it back.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called once when the application is about to quit, after the last frame has run to its end.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called once when a trigger area of this object and another collider begin to overlap.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Runs <paramref name="routine"/> up to its first yield now; the frame loop resumes it from then on.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine, tag: null);

    /// <summary>Starts a routine under a tag so that <see cref="StopRoutines(string)"/> can stop the whole group.</summary>
    public RoutineHandle StartRoutine(string tag, IEnumerator routine)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        return RoutineScheduler.Start(this, routine, tag);
    }

    /// <summary>Stops the routine of <paramref name="handle"/>; a stale or empty handle does nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine of this behaviour started under <paramref name="tag"/>.</summary>
    public void StopRoutines(string tag) => RoutineScheduler.StopTagged(this, tag);

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal override Component CloneForCopy()
    {
        var copy = (Behaviour)base.CloneForCopy();
        copy.Awoken = false;
        copy.Started = false;
        copy.ActiveAndEnabled = false;
        copy.Registered = false;
        copy.StartQueued = false;
        copy.CreationOrder = 0;
        copy.Routines = null;
        copy.UpdateState = ListState.None;
        copy.LateUpdateState = ListState.None;
        return copy;
    }
}
