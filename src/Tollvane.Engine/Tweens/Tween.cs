using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tweens;

/// <summary>
/// A tween: a value driven from where it is to a target over a duration, shaped by an ease. Start one with the
/// static methods (<c>Tween.Scale(transform, 1f, 0.1f).SetEase(Ease.OutBack).OnComplete(done)</c>); it begins on the
/// next frame, captures its start value when its delay ends and uses scaled game time unless told otherwise. Tweens
/// are pooled: this handle goes stale when its tween ends, and a stale handle changes nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    private Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>True until the tween has finished or been killed.</summary>
    public bool IsActive => _core is not null && _core.Generation == _generation && _core.Active;

    /// <summary>Live tweens.</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    /// <summary>Makes room for <paramref name="count"/> tweens running at once, so reaching that many allocates nothing.</summary>
    public static void Reserve(int count) => TweenRunner.Reserve(count);

    /// <summary>Moves the transform's world position.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) => Transforming(TweenKind.Move, transform, to, duration);

    /// <summary>Moves only the world x of the transform.</summary>
    public static Tween MoveX(Transform transform, float to, float duration) => Transforming(TweenKind.MoveX, transform, new Vector3(to, 0f, 0f), duration);

    /// <summary>Moves only the world y of the transform.</summary>
    public static Tween MoveY(Transform transform, float to, float duration) => Transforming(TweenKind.MoveY, transform, new Vector3(0f, to, 0f), duration);

    /// <summary>Moves only the world z of the transform.</summary>
    public static Tween MoveZ(Transform transform, float to, float duration) => Transforming(TweenKind.MoveZ, transform, new Vector3(0f, 0f, to), duration);

    /// <summary>Moves the transform's local position.</summary>
    public static Tween LocalMove(Transform transform, Vector3 to, float duration) => Transforming(TweenKind.LocalMove, transform, to, duration);

    /// <summary>Moves only the local x of the transform.</summary>
    public static Tween LocalMoveX(Transform transform, float to, float duration) => Transforming(TweenKind.LocalMoveX, transform, new Vector3(to, 0f, 0f), duration);

    /// <summary>Moves only the local y of the transform.</summary>
    public static Tween LocalMoveY(Transform transform, float to, float duration) => Transforming(TweenKind.LocalMoveY, transform, new Vector3(0f, to, 0f), duration);

    /// <summary>Scales the transform's local scale.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration) => Transforming(TweenKind.Scale, transform, to, duration);

    /// <summary>Scales the transform evenly to <paramref name="to"/> on every axis.</summary>
    public static Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns the transform's local rotation to <paramref name="toEulerAngles"/> (degrees).</summary>
    public static Tween Rotate(Transform transform, Vector3 toEulerAngles, float duration) => Transforming(TweenKind.Rotate, transform, toEulerAngles, duration);

    /// <summary>Fades the target's alpha.</summary>
    public static Tween Fade(IAlphaTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = Begin(TweenKind.Fade, target, duration);
        core.AlphaTarget = target;
        core.To = new Vector3(to, 0f, 0f);
        return new Tween(core);
    }

    /// <summary>Drives the target's fill amount.</summary>
    public static Tween Fill(IFillTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = Begin(TweenKind.Fill, target, duration);
        core.FillTarget = target;
        core.To = new Vector3(to, 0f, 0f);
        return new Tween(core);
    }

    /// <summary>Wobbles the scale by up to <paramref name="strength"/> per axis, dying away and ending on the start scale.</summary>
    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10)
    {
        var tween = Transforming(TweenKind.ShakeScale, transform, strength, duration);
        tween._core!.Vibrato = Math.Max(vibrato, 1);
        return tween.SetEase(Ease.Linear);
    }

    /// <summary>Wobbles the local position by up to <paramref name="strength"/> per axis (a camera shake), ending where it started.</summary>
    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10)
    {
        var tween = Transforming(TweenKind.ShakePosition, transform, strength, duration);
        tween._core!.Vibrato = Math.Max(vibrato, 1);
        return tween.SetEase(Ease.Linear);
    }

    /// <summary>Pushes the scale out by <paramref name="punch"/> and springs it back to the start scale.</summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = Transforming(TweenKind.PunchScale, transform, punch, duration);
        tween._core!.Vibrato = Math.Max(vibrato, 1);
        tween._core.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tween.SetEase(Ease.Linear);
    }

    /// <summary>Drives a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var core = Begin(TweenKind.Value, target, duration);
        core.Setter = onValue;
        core.From = new Vector3(from, 0f, 0f);
        core.To = new Vector3(to, 0f, 0f);
        core.Started = true;
        return new Tween(core);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (as the tween's completion).</summary>
    public static Tween Delay(float seconds, Action callback, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var core = Begin(TweenKind.Delay, target, seconds);
        core.Completed = callback;
        core.Ease = Ease.Linear;
        return new Tween(core);
    }

    /// <summary>Ends every tween of <paramref name="target"/> (all of a game object's when given one) at its end value; returns how many.</summary>
    public static int Complete(object target, bool withCallbacks)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.ForEachOf(target, complete: true, withCallbacks);
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it is, without completions; returns how many.</summary>
    public static int Kill(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.ForEachOf(target, complete: false, withCallbacks: false);
    }

    /// <summary>True while any tween of <paramref name="target"/> runs.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.IsTweening(target);
    }

    /// <summary>Stops every tween, without completions.</summary>
    public static void KillAll() => TweenRunner.KillAll();

    /// <summary>Shapes the progress (out-quad unless set).</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive)
        {
            _core!.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive)
        {
            _core!.Delay = MathF.Max(seconds, 0f);
        }

        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: for ever); the completion runs after the last.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or 1 or more.");
        }

        if (IsActive)
        {
            _core!.Loops = loops;
            _core.LoopType = loopType;
        }

        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale, when <paramref name="unscaled"/> is true.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (IsActive)
        {
            _core!.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Sets what <see cref="Kill(object)"/> and <see cref="Complete(object, bool)"/> find this tween by (its target unless set).</summary>
    public Tween SetTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (IsActive)
        {
            _core!.Target = target;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween finishes (not when it is killed); replaces an earlier one.</summary>
    public Tween OnComplete(Action callback)
    {
        if (IsActive)
        {
            _core!.Completed = callback;
        }

        return this;
    }

    /// <summary>Runs <paramref name="callback"/> after every step that moved the value, the last one included.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (IsActive)
        {
            _core!.Updated = callback;
        }

        return this;
    }

    /// <summary>Stops the tween where it is, without its completion.</summary>
    public void Kill()
    {
        if (IsActive)
        {
            _core!.Kill();
            TweenRunner.MarkForCompaction();
        }
    }

    /// <summary>Jumps to the end value and ends the tween, with or without its completion.</summary>
    public void Complete(bool withCallbacks)
    {
        if (IsActive)
        {
            _core!.Finish(withCallbacks);
            TweenRunner.MarkForCompaction();
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private static Tween Transforming(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Begin(kind, transform, duration);
        core.Transform = transform;
        core.To = to;
        return new Tween(core);
    }

    private static TweenCore Begin(TweenKind kind, object? target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        }

        var core = TweenRunner.Rent();
        core.Init(kind, target, duration);
        return core;
    }
}
