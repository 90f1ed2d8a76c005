namespace Tollvane.App;

/// <summary>The app's exit statuses.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game failed while running (details are in the log).</summary>
    public const int Failed = 1;

    /// <summary>The command line was wrong.</summary>
    public const int BadArguments = 2;
}
