using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;

namespace Tollvane.App;

/// <summary>
/// Makes sure the data folder exists and takes new files, and opens the log in it. A folder that does not (no
/// permission, a read-only mount, a system folder) is reported in one sentence instead of crashing the start.
/// </summary>
internal static class DataFolder
{
    /// <summary>What the error screen says above the sentence.</summary>
    public const string Explanation =
        "Tollvane keeps your progress and its log in a data folder, and it cannot write to this one. Nothing was changed.";

    /// <summary>Opens the log in the data folder <paramref name="requested"/> (null: the per-user default).</summary>
    public static bool TryOpen(string? requested, out string path, out FileLogSink? log, out string problem)
    {
        log = null;
        problem = "";
        path = string.IsNullOrEmpty(requested) ? AppPaths.DefaultDataPath() : Path.GetFullPath(requested);
        try
        {
            path = AppPaths.PersistentDataPath;
            log = new FileLogSink(Path.Combine(path, AppHost.LogFileName));
            CheckNewFilesAllowed(path);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log?.Dispose();
            log = null;
            problem = $"Tollvane cannot start because its data folder '{path}' cannot be written: {Reason(exception, path)}; " +
                      "pass another folder with --data-dir or make this one writable.";
            return false;
        }
    }

    // The store adds its own files next to the log (the write-ahead log, the index), so a writable log alone is
    // not enough.
    private static void CheckNewFilesAllowed(string folder)
    {
        var probe = Path.Combine(folder, ".tollvane-write-check-" + Environment.ProcessId);
        using var _ = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
    }

    private static string Reason(Exception exception, string folder) => exception switch
    {
        UnauthorizedAccessException => "permission is denied",
        IOException { HResult: 30 } => "it is on a read-only file system",
        IOException { HResult: 28 } => "the disk is full",
        FileNotFoundException or DirectoryNotFoundException when Directory.Exists(folder) || Directory.Exists(Path.GetDirectoryName(folder)) =>
            "the system does not let files be created there",
        _ => exception.Message.TrimEnd('.'),
    };
}
