namespace Tollvane.Online.Bootstrap;

/// <summary>How the bootstrap host hands control to the game: load its state, then enter it.</summary>
public interface IProjectStartupAdapter
{
    /// <summary>Loads the player's local state, before the SDK may ask for a snapshot and again after it may have applied one.</summary>
    void InitializeProjectRuntime();

    /// <summary>Not called by the host; a place for a game that wants word of the completed bootstrap.</summary>
    void OnOnlineBootstrapCompleted();

    /// <summary>Enters the game scene unless it is already the active one.</summary>
    void EnterProject();
}
