namespace Tollvane.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    /// <summary>Where saves, logs and the SDK stand-in's data live; null for the per-OS default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The SDK stand-in's game-center file; null for the one in the data folder.</summary>
    public string? GameCenterFile { get; init; }

    /// <summary>A game center service for the SDK stand-in; null for the file.</summary>
    public Uri? GameCenterUrl { get; init; }

    /// <summary>Quit cleanly after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last drawn frame here as PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run the real loop with the null renderer and no window.</summary>
    public bool Headless { get; init; }

    /// <summary>Draw without a frame-rate cap, focused or not.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Logs the bytes each step of a steady frame allocates (input, update, drawing, the overlays' probe).</summary>
    public bool AllocReport { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>A developer save to write into an empty data folder before the game starts; null for none.</summary>
    public string? Scenario { get; init; }

    /// <summary>A diamond pack to buy once the game is in, as its pack view would; null for none.</summary>
    public string? BuyPack { get; init; }

    /// <summary>Sign out once the game is in, as the settings dialog's button does.</summary>
    public bool SignOut { get; init; }

    /// <summary>The process this one replaces after a sign-out; it is waited for before the save is opened.</summary>
    public int? RestartOf { get; init; }
}
