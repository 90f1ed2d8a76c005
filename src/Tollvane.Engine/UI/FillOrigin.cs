namespace Tollvane.Engine.UI;

/// <summary>Where a fill starts: for horizontal fills Left or Right, vertical Bottom or Top, radial any edge.</summary>
public enum FillOrigin
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}
