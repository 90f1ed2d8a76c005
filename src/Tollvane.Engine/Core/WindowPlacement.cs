namespace Tollvane.Engine.Core;

/// <summary>Where the window was and how big, and whether it filled its monitor: kept between runs.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>
    /// The placement moved onto a monitor that exists now: the one under the window's centre, else the first
    /// (primary) one. It is shrunk to fit that monitor, never below the minimum, and kept wholly on it.
    /// </summary>
    public WindowPlacement ClampOnto(ReadOnlySpan<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.IsEmpty)
        {
            return this;
        }

        var monitor = monitors[0];
        long centreX = X + ((long)Width / 2);
        long centreY = Y + ((long)Height / 2);
        foreach (var candidate in monitors)
        {
            if (centreX >= int.MinValue && centreX <= int.MaxValue && centreY >= int.MinValue && centreY <= int.MaxValue
                && candidate.Contains((int)centreX, (int)centreY))
            {
                monitor = candidate;
                break;
            }
        }

        var width = Math.Clamp(Width, Math.Min(minWidth, monitor.Width), Math.Max(monitor.Width, 1));
        var height = Math.Clamp(Height, Math.Min(minHeight, monitor.Height), Math.Max(monitor.Height, 1));
        var x = Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width);
        var y = Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new WindowPlacement(x, y, width, height, FullScreen);
    }
}
