/*
 * Holds one tween's settings and progress, and writes its value to the target. Init readies a
 * pooled instance, and the caller then fills in the target reference and end value that the kind
 * needs. Advance uses up the delay, captures the start value once, and applies eased progress
 * until the last loop hands over to Finish. Kill stops without touching the value, while Clear
 * drops the references and makes old handles stale. Callbacks run in the middle of these steps and
 * may end the tween themselves, so the order of state changes matters.
 */
using System.Numerics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Tweens;

/// <summary>The state of one tween. Pooled by <see cref="TweenRunner"/>; the public face is <see cref="Tween"/>.</summary>
internal sealed class TweenCore
{
    // Frame times summed in floats drift by a few ulps; a tween that is this close to its end has reached it.
    private const float EndTolerance = 1e-5f;

    /// <summary>
    /// Raised by Clear and left alone by Init; a Tween handle compares its saved copy with this to
    /// tell whether the instance is still its own.
    /// </summary>
    internal int Generation;
    internal bool Active;
    internal TweenKind Kind;
    internal object? Target;
    /// <summary>
    /// The game object behind the target given to Init, or null for other targets. Changing Target
    /// later does not change it.
    /// </summary>
    internal GameObject? Owner;
    internal Transform? Transform;
    internal IAlphaTarget? AlphaTarget;
    internal IFillTarget? FillTarget;
    internal Action<float>? Setter;
    internal Action? Completed;
    internal Action? Updated;
    /// <summary>
    /// The start value, captured by EnsureStarted, except for Value tweens, which are given theirs
    /// at creation. Single numbers use X only.
    /// </summary>
    internal Vector3 From;
    /// <summary>
    /// The end value; for shakes and punches it is the strength of the swing instead.
    /// </summary>
    internal Vector3 To;
    internal float Duration;
    internal float Delay;
    /// <summary>
    /// Seconds into the current loop, not since the tween began.
    /// </summary>
    internal float Elapsed;
    internal Ease Ease;
    internal int Loops;
    internal int CompletedLoops;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal bool Started;
    internal int Vibrato;
    internal float Elasticity;

    internal void Init(TweenKind kind, object? target, float duration)
    {
        Active = true;
        Kind = kind;
        Target = target;
        Owner = target switch
        {
            GameObject g => g,
            Component c => c.TryGetOwner(),
            _ => null,
        };
        Duration = MathF.Max(duration, 0f);
        Delay = 0f;
        Elapsed = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        CompletedLoops = 0;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Started = false;
        Vibrato = 10;
        Elasticity = 1f;
    }

    /// <summary>
    /// Both are checked because SetTarget can replace Target while the tween still drives something
    /// on Owner.
    /// </summary>
    internal bool TargetGone => Owner is not null && Owner.IsDestroyed
        || Target is Scenes.Object { IsDestroyed: true };

    /// <summary>Moves the tween on by a frame's time; false once it has finished (its completion has run).</summary>
    internal void Advance(float deltaTime)
    {
        if (Delay > 0f)
        {
            Delay -= deltaTime;
            if (Delay > EndTolerance)
            {
                return;
            }

            // Time left over from the delay counts towards the tween: a delay of 0.05 and a frame
            // of 0.08 leave 0.03 seconds to play now.
            deltaTime = MathF.Max(-Delay, 0f);
            Delay = 0f;
        }

        // Starting only after the delay lets the tween pick up changes made to the target while it
        // waited.
        EnsureStarted();
        Elapsed += deltaTime;
        if (Elapsed < Duration - EndTolerance)
        {
            Apply(Progress(Elapsed / Duration));
            RaiseUpdated();
            return;
        }

        // With three loops, this branch is taken while CompletedLoops is 0 or 1, and the third
        // pass falls through to Finish. A negative count always comes here.
        if (Loops < 0 || CompletedLoops + 1 < Loops)
        {
            // One loop per frame at most is reported; a long frame carries the rest into the next loop.
            CompletedLoops++;
            // The count is raised first so that Progress uses the new loop's direction. A frame
            // ending at 0.6 in a 0.5 second loop leaves 0.1, progress 0.2. Zero durations avoid
            // dividing by zero and show the loop's end.
            Elapsed = Duration > 0f ? Elapsed % Duration : 0f;
            Apply(Progress(Duration > 0f ? Elapsed / Duration : 1f));
            RaiseUpdated();
            return;
        }

        Finish(withCallbacks: true);
    }

    /// <summary>Jumps to the end value of the last loop and ends the tween, running its completion when asked.</summary>
    internal void Finish(bool withCallbacks)
    {
        if (!Active)
        {
            return;
        }

        // A tween completed during its delay has no start value yet, and Apply needs one.
        EnsureStarted();
        // An even number of yoyo loops ends on the way back: two loops go out and return, so the
        // final value is the start.
        var endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsAtStart ? 0f : 1f, final: true);
        if (withCallbacks)
        {
            RaiseUpdated();
        }

        // Active is cleared before the completion runs, so completing the same tween again from
        // inside it does nothing. Completed is read after the update callback, so a kill made
        // there also cancels the completion.
        Active = false;
        var completed = Completed;
        Completed = null;
        if (withCallbacks)
        {
            RunCallback(completed, "completion");
        }
    }

    internal void Kill()
    {
        Active = false;
        Completed = null;
        Updated = null;
    }

    private void RaiseUpdated() => RunCallback(Updated, "update callback");

    // A throwing callback is reported and ends nothing else: the runner goes on with the other tweens.
    private void RunCallback(Action? callback, string role)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception exception)
        {
            EngineErrors.Report(exception, $"The {role} of a {Kind} tween on '{(Target as Scenes.Object)?.name}'");
        }
    }

    /// <summary>
    /// Dropping the references keeps an idle instance from holding game objects or closures alive.
    /// Raising Generation is what cuts off handles to the finished tween.
    /// </summary>
    internal void Clear()
    {
        Active = false;
        Target = null;
        Owner = null;
        Transform = null;
        AlphaTarget = null;
        FillTarget = null;
        Setter = null;
        Completed = null;
        Updated = null;
        Generation++;
    }

    private float Progress(float t)
    {
        // Odd loops run backwards: with one loop done, 0.25 becomes 0.75. The ease is applied
        // afterwards, so the way back retraces the same curve.
        var yoyoBack = LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;
        return yoyoBack ? 1f - t : t;
    }

    private void EnsureStarted()
    {
        if (Started)
        {
            return;
        }

        // Set once per tween, so every loop reuses the same start value rather than reading one
        // the tween has already moved.
        Started = true;
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.MoveX:
            case TweenKind.MoveY:
            case TweenKind.MoveZ:
                From = Transform!.position;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalMoveX:
            case TweenKind.LocalMoveY:
            case TweenKind.ShakePosition:
                From = Transform!.localPosition;
                break;
            case TweenKind.Scale:
            case TweenKind.ShakeScale:
            case TweenKind.PunchScale:
                From = Transform!.localScale;
                break;
            case TweenKind.Rotate:
                From = Transform!.localEulerAngles;
                break;
            case TweenKind.Fade:
                From = new Vector3(AlphaTarget!.Alpha, 0f, 0f);
                break;
            case TweenKind.Fill:
                From = new Vector3(FillTarget!.FillAmount, 0f, 0f);
                break;
        }
    }

    private void Apply(float t, bool final = false)
    {
        // Shakes and punches shape themselves, so they take raw progress and ignore the ease.
        // Delay tweens match no case below and write nothing.
        var e = Kind is TweenKind.ShakeScale or TweenKind.ShakePosition or TweenKind.PunchScale ? t : Easing.Evaluate(Ease, t);
        switch (Kind)
        {
            case TweenKind.Move:
                // Vector3.Lerp does not clamp, so back and elastic eases can carry the value past
                // either end.
                Transform!.position = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.MoveX:
                // The other axes are read afresh at each step, so separate tweens can drive x, y
                // and z of one transform together.
                Transform!.position = Transform.position with { X = Lerp(From.X, To.X, e) };
                break;
            case TweenKind.MoveY:
                Transform!.position = Transform.position with { Y = Lerp(From.Y, To.Y, e) };
                break;
            case TweenKind.MoveZ:
                Transform!.position = Transform.position with { Z = Lerp(From.Z, To.Z, e) };
                break;
            case TweenKind.LocalMove:
                Transform!.localPosition = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.LocalMoveX:
                Transform!.localPosition = Transform.localPosition with { X = Lerp(From.X, To.X, e) };
                break;
            case TweenKind.LocalMoveY:
                Transform!.localPosition = Transform.localPosition with { Y = Lerp(From.Y, To.Y, e) };
                break;
            case TweenKind.Scale:
                Transform!.localScale = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.Rotate:
                // Angles are blended as plain numbers, not along the shortest turn: from 350 to 10
                // the rotation goes back through 340 degrees.
                Transform!.localEulerAngles = Vector3.Lerp(From, To, e);
                break;
            case TweenKind.Fade:
                AlphaTarget!.Alpha = Lerp(From.X, To.X, e);
                break;
            case TweenKind.Fill:
                FillTarget!.FillAmount = Lerp(From.X, To.X, e);
                break;
            case TweenKind.ShakeScale:
                // The final write puts back the captured start exactly, leaving no rounding
                // residue from the wobble.
                Transform!.localScale = final ? From : From + Shake(e);
                break;
            case TweenKind.ShakePosition:
                Transform!.localPosition = final ? From : From + Shake(e);
                break;
            case TweenKind.PunchScale:
                Transform!.localScale = final ? From : From + Punch(e);
                break;
            case TweenKind.Value:
                Setter!(Lerp(From.X, To.X, e));
                break;
        }
    }

    // A decaying wobble on each axis, out of phase so the shape jitters rather than pulses; zero at both ends.
    private Vector3 Shake(float t)
    {
        // X makes Vibrato full swings over the duration. The closing sine factor matters because Y
        // and Z are phase-shifted: without it they would jump on the first step.
        var decay = 1f - t;
        var angle = t * Vibrato * 2f * MathF.PI;
        return To * decay * new Vector3(MathF.Sin(angle), MathF.Sin(angle * 1.3f + 2.1f), MathF.Sin(angle * 0.7f + 4.2f)) * MathF.Sin(t * MathF.PI);
    }

    // A spring: out by the punch, back past the start by the elasticity, dying away to the start.
    private Vector3 Punch(float t)
    {
        // Vibrato counts half swings here: 10 gives five outward and five back. The first peak, at
        // t = 0.05, reaches 0.95 of the punch. Elasticity 0 flattens the backward swings, so the
        // scale rests at its start during them.
        var wave = MathF.Sin(t * MathF.PI * Math.Max(Vibrato, 1));
        if (wave < 0f)
        {
            wave *= Elasticity;
        }

        return To * wave * (1f - t);
    }

    /// <summary>
    /// Not clamped, so overshoot survives: from 2 to 4 at 1.1 gives 4.2.
    /// </summary>
    private static float Lerp(float from, float to, float t) => from + (to - from) * t;
}
