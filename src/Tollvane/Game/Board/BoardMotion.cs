using System.Numerics;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.Scenes;

namespace Tollvane.Game.Board;

/// <summary>The board's animations in one place: each skips what still runs on the object, then tweens it.</summary>
internal static class BoardMotion
{
    private static readonly Vector3 s_squashScale = new(0.16f, -0.14f, 0f);

    /// <summary>Ends every running tween of the object at its end, completions included.</summary>
    public static void Complete(Transform target) => Tween.Complete(target.gameObject, withCallbacks: true);

    /// <summary>Stops every running tween of the object where it is, without completions.</summary>
    public static void Kill(Transform target) => Tween.Kill(target.gameObject);

    public static void Move(Transform target, Vector3 to, float duration, Ease ease, Action? onComplete) =>
        Finish(Tween.Move(target, to, duration).SetEase(ease).SetTarget(target.gameObject), onComplete);

    public static void MoveX(Transform target, float to, float duration, Ease ease, Action? onComplete) =>
        Finish(Tween.MoveX(target, to, duration).SetEase(ease).SetTarget(target.gameObject), onComplete);

    public static void MoveY(Transform target, float to, float duration, Ease ease, Action? onComplete) =>
        Finish(Tween.MoveY(target, to, duration).SetEase(ease).SetTarget(target.gameObject), onComplete);

    public static void Scale(Transform target, Vector3 to, float duration, Ease ease, Action? onComplete) =>
        Finish(Tween.Scale(target, to, duration).SetEase(ease).SetTarget(target.gameObject), onComplete);

    /// <summary>A landing squash: wide and flat for a moment, then springing back.</summary>
    public static void Squash(Transform target) =>
        Tween.PunchScale(target, s_squashScale, 0.22f, vibrato: 4, elasticity: 0.6f).SetTarget(target.gameObject);

    public static void ShakeScale(Transform target, float strength, float duration) =>
        Tween.ShakeScale(target, duration, new Vector3(strength, strength, 0f)).SetTarget(target.gameObject);

    public static void ShakePosition(Transform target, float strength, float duration) =>
        Tween.ShakePosition(target, duration, new Vector3(strength, strength, 0f)).SetTarget(target.gameObject);

    private static void Finish(Tween tween, Action? onComplete)
    {
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }
    }
}
