namespace Tollvane.Kiln.Cloud;

/// <summary>
/// The game could not answer because its board was part-way through a change (a merge, a drag, a rebuild): nothing
/// was read or changed, and the same call succeeds once the change is over, a frame or so later.
/// </summary>
public sealed class KilnBoardBusyException(Exception innerException)
    : InvalidOperationException(KilnGameSide.BoardBusyCode, innerException);
