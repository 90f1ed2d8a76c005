namespace Tollvane.Game.Board;

/// <summary>The level plate under a car, as drawn by the art.</summary>
public interface ILevelBadge
{
    void Show(int level);
}
