namespace Tollvane.Game.Board;

/// <summary>The delete house as drawn by the art: open while a car is dragged, lit under one it would take.</summary>
public interface IDeleteHouseView
{
    void Play();

    void Stop();

    /// <summary>A car is held over the house.</summary>
    void SetHover(bool hover);

    /// <summary>A car went in.</summary>
    void Swallow();

    /// <summary>While locked the house takes no car: it stays shut and never lights.</summary>
    void SetLocked(bool locked);
}
