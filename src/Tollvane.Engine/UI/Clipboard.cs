namespace Tollvane.Engine.UI;

/// <summary>The system clipboard as the window backend offers it; empty where there is none.</summary>
public static class Clipboard
{
    /// <summary>Reads the clipboard; set by the window backend.</summary>
    public static Func<string?>? Reader { get; set; }

    public static string text => Reader?.Invoke() ?? string.Empty;
}
