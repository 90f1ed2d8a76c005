/*
 * Names the kinds of tween, from moves and fades to plain delays.
 */
namespace Tollvane.Engine.Tweens;

internal enum TweenKind
{
    Move,
    MoveX,
    MoveY,
    MoveZ,
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    Scale,
    Rotate,
    Fade,
    Fill,
    ShakeScale,
    ShakePosition,
    PunchScale,
    Value,
    Delay,
}
