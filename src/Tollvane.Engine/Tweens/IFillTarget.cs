namespace Tollvane.Engine.Tweens;

/// <summary>Something with a fill amount a fill tween can drive (an image filled from 0 to 1).</summary>
public interface IFillTarget
{
    /// <summary>How much is shown, from 0 (nothing) to 1 (all).</summary>
    float FillAmount { get; set; }
}
