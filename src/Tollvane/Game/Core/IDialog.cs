namespace Tollvane.Game.Core;

/// <summary>A modal dialog; at most one is open, and opening another closes it first.</summary>
public interface IDialog
{
    /// <summary>Closes the dialog.</summary>
    void DisableHud();

    /// <summary>Opens the dialog.</summary>
    void EnableHud();
}
