namespace Tollvane.Engine.Tweens;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,

    /// <summary>Pulls back a little before moving (overshoots below the start).</summary>
    InBack,

    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,

    InOutBack,
    OutElastic,
    OutBounce,
}
