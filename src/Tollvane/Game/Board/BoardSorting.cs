namespace Tollvane.Game.Board;

/// <summary>Drawing order of the board's layers, back to front.</summary>
public static class BoardSorting
{
    public const int Background = -100;

    public const int Tile = 0;

    public const int TileMark = 5;

    public const int Outline = 10;

    public const int Ghost = 15;

    public const int DeleteHouse = 20;

    public const int Item = 30;

    public const int ItemDetail = 35;

    public const int Badge = 50;

    /// <summary>Added to a dragged car so it passes over every other item and badge, and over the fight and the road's margins.</summary>
    public const int DragLift = 260;

    public const int Effect = 200;

    public const int Flight = 300;

    public const int Strip = 400;

    /// <summary>Coins and stars on their way into the strip's counters pass over the strip.</summary>
    public const int StripFlight = Strip + 20;
}
