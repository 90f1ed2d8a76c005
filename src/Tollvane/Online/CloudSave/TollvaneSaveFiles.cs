using System.Globalization;
using System.Text;
using System.Text.Json;
using Tollvane.Engine.Core;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

/// <summary>
/// Saves the player holds in hand: the last five local backups in "backups/" of the data folder, and export and
/// import of one snapshot file. Files are written beside their target and moved into place, so a crash mid-write
/// leaves a temporary file no reader opens. Import checks a file with the snapshot codec before anything changes,
/// and applies it through the provider, which archives what it replaces. Main thread.
/// </summary>
public static partial class TollvaneSaveFiles
{
    public const string BackupFolderName = "backups";

    public const int BackupsKept = 5;

    /// <summary>The largest file import reads.</summary>
    public const long MaxImportBytes = 1 << 20;

    private const string BackupPrefix = "tollvane-backup-";
    private const string JsonExtension = ".json";
    private const string TemporaryExtension = ".tmp";

    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private static bool s_backupFailureLogged;

    static TollvaneSaveFiles() => EngineState.AddResetHandler(static () => s_backupFailureLogged = false);

    public static string BackupFolder => Path.Combine(AppPaths.PersistentDataPath, BackupFolderName);

    /// <summary>"tollvane-save-YYYYMMDD-HHMM.json" in the data folder, at the game clock's time.</summary>
    public static string DefaultExportPath() => Path.Combine(
        AppPaths.PersistentDataPath,
        "tollvane-save-" + Engine.Timing.Time.UtcNow.ToString("yyyyMMdd-HHmm", CultureInfo.InvariantCulture) + JsonExtension);

    /// <summary>The backups on disk, oldest first.</summary>
    public static IReadOnlyList<string> ListBackups()
    {
        if (!Directory.Exists(BackupFolder))
        {
            return [];
        }

        var found = new List<(long Sequence, string File)>();
        foreach (string file in Directory.EnumerateFiles(BackupFolder, BackupPrefix + "*" + JsonExtension))
        {
            if (BackupSequence(file) is { } sequence)
            {
                found.Add((sequence, file));
            }
        }

        found.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        return found.ConvertAll(static entry => entry.File);
    }

    /// <summary>
    /// Writes a backup of the local state and keeps the newest five. A folder that cannot be written is logged once
    /// and the game goes on; the result says what happened.
    /// </summary>
    public static TollvaneSaveFileResult WriteBackup(string reason)
    {
        string text;
        try
        {
            text = new TollvaneCloudSnapshotProvider().BuildSnapshot() ?? string.Empty;
        }
        catch (InvalidOperationException error)
        {
            Log.Warning("[TLV][Save] No backup at " + reason + ": " + error.Message);
            return Refused("SAVE_BUILD", error.Message);
        }

        try
        {
            Directory.CreateDirectory(BackupFolder);

            // Room is made first, so a write cut off at any point never leaves more than five.
            var backups = Prune(BackupsKept - 1);
            long next = backups.Count == 0 ? 1 : (BackupSequence(backups[^1]) ?? 0) + 1;
            string name = BackupPrefix + next.ToString("D6", CultureInfo.InvariantCulture) + "-"
                + Engine.Timing.Time.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + JsonExtension;
            string file = Path.Combine(BackupFolder, name);
            WriteAtomically(file, text);
            s_backupFailureLogged = false;
            return new TollvaneSaveFileResult(true, string.Empty, "Backup written.") { Path = file };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (!s_backupFailureLogged)
            {
                s_backupFailureLogged = true;
                Log.Warning("[TLV][Save] Backups cannot be written to " + BackupFolder + " (" + error.Message.TrimEnd('.') + "); play goes on without them.");
            }

            return Refused("SAVE_WRITE", error.Message);
        }
    }

    /// <summary>Writes the local state as one snapshot file at <paramref name="path"/>.</summary>
    public static TollvaneSaveFileResult Export(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return Refused("SAVE_PATH", "Type a file name to export to.");
        }

        string target;
        string text;
        try
        {
            target = Path.GetFullPath(path.Trim(), AppPaths.PersistentDataPath);
            text = new TollvaneCloudSnapshotProvider().BuildSnapshot() ?? string.Empty;
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return Refused("SAVE_BUILD", error.Message);
        }

        if (File.Exists(target) && !IsSaveFile(target))
        {
            return Refused("SAVE_PATH", "The file at " + target + " is no save of this game, so it was left as it is; type another name to export to (SAVE_PATH).");
        }

        try
        {
            if (Path.GetDirectoryName(target) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            WriteAtomically(target, text, overwrite: true);
            return new TollvaneSaveFileResult(true, string.Empty, "Save exported to " + target + ".") { Path = target };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return Refused("SAVE_WRITE", "The save could not be written to " + target + ": " + error.Message.TrimEnd('.') + ".");
        }
    }

    // An export replaces only an earlier save: a typed name that hits the preference store, a log or a file of the
    // player's own must not be written over.
    private static bool IsSaveFile(string file)
    {
        try
        {
            return new FileInfo(file).Length <= MaxImportBytes
                && TollvaneSnapshotCodec.Parse(File.ReadAllText(file)).ContainsKey("schemaVersion");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
    }

    /// <summary>Deletes all but the newest <paramref name="kept"/> backups and any cut-off write; returns what is left.</summary>
    private static List<string> Prune(int kept)
    {
        var backups = new List<string>(ListBackups());
        while (backups.Count > kept)
        {
            File.Delete(backups[0]);
            backups.RemoveAt(0);
        }

        // Left by a write that was cut off; no reader ever opens them.
        foreach (string stale in Directory.EnumerateFiles(BackupFolder, "*" + TemporaryExtension))
        {
            File.Delete(stale);
        }

        return backups;
    }

    private static long? BackupSequence(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        if (!name.StartsWith(BackupPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = name.AsSpan(BackupPrefix.Length);
        int dash = rest.IndexOf('-');
        return long.TryParse(dash < 0 ? rest : rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out long sequence)
            ? sequence
            : null;
    }

    private static void WriteAtomically(string file, string text, bool overwrite = false)
    {
        string temporary = file + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TemporaryExtension;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(s_utf8NoBom.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, file, overwrite);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[TLV][Save] Could not remove " + file + ": " + error.Message);
        }
    }

    private static TollvaneSaveFileResult Refused(string code, string message) => new(false, code, message);
}
