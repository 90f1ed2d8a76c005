namespace Tollvane.Engine.Storage;

/// <summary>The preference store could not write to disk; nothing of that save reached the file.</summary>
public sealed class PreferenceSaveException : IOException
{
    public PreferenceSaveException(string filePath, string reason, Exception? inner = null)
        : base("Progress cannot be saved to " + filePath + ": " + reason, inner)
    {
        FilePath = filePath;
        Reason = reason;
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>One sentence saying why, such as "The disk is full.".</summary>
    public string Reason { get; }
}
