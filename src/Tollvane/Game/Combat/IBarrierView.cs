namespace Tollvane.Game.Combat;

/// <summary>The barrier across the bottom of the battlefield as drawn by the art.</summary>
public interface IBarrierView
{
    /// <summary>Shows that an enemy broke through.</summary>
    void Flash();
}
