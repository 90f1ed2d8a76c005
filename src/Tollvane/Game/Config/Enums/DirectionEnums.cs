/*
 * Gives four movement directions explicit values, with None as the zero default.
 */
namespace Tollvane.Game.Config.Enums;

/// <summary>Movement directions.</summary>
public static class DirectionEnums
{
    public enum DirectionId
    {
        None = 0,
        Left = 1,
        Right = 2,
        Down = 3,
        Up = 4,
    }
}
