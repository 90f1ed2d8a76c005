namespace Tollvane.Engine.Core;

/// <summary>A monitor's place on the desktop, in window pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
