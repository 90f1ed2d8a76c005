using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

public static partial class TollvaneSaveFiles
{
    /// <summary>
    /// Reads and checks a save file for import without changing anything: a file that is no snapshot, is over 1 MiB,
    /// belongs to another account or fails the codec comes back refused with the codec's code in one sentence.
    /// </summary>
    public static TollvaneSaveFileResult ReadImport(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return Refused("SAVE_PATH", "Type the name of the file to import.");
        }

        string file;
        string text;
        try
        {
            file = Path.GetFullPath(path.Trim(), AppPaths.PersistentDataPath);
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                return Refused("SAVE_MISSING", "There is no file at " + file + ".");
            }

            if (info.Length > MaxImportBytes)
            {
                return Refused("SAVE_TOO_LARGE", "This file is larger than 1 MiB, so it is no save of this game (SAVE_TOO_LARGE).");
            }

            text = File.ReadAllText(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused("SAVE_UNREADABLE", "The file could not be read: " + error.Message.TrimEnd('.') + ".");
        }

        JsonObject root;
        try
        {
            root = TollvaneSnapshotCodec.Parse(TollvaneBoardStore.Serialize(TollvaneSnapshotCodec.Normalize(text, TollvaneCloudGateway.CurrentUserId)));
        }
        catch (JsonException)
        {
            return Refused("SNAPSHOT_JSON", "This file is not a save of this game: it is not a snapshot (SNAPSHOT_JSON).");
        }
        catch (Exception error) when (error is InvalidDataException or InvalidOperationException)
        {
            return Refused(error.Message, ImportSentence(error.Message));
        }

        return new TollvaneSaveFileResult(true, string.Empty, "Save read.")
        {
            Path = file,
            Level = ReadInt(root["progress"]?["level"]),
            Diamonds = ReadInt(root["wallet"]?["diamonds"]),
            SavedAt = DateTime.UnixEpoch.AddSeconds(Math.Clamp(SnapshotReading.ReadLong(root["savedAt"], 0), 0, 253_402_300_799L)),
            SnapshotText = root.ToJsonString(),
        };
    }

    /// <summary>Applies a save that <see cref="ReadImport"/> accepted; what it replaces is archived first.</summary>
    public static TollvaneSaveFileResult ApplyImport(TollvaneSaveFileResult read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (!read.Success || read.SnapshotText.Length == 0)
        {
            return Refused("SAVE_NOT_READ", "Choose a save that was read and checked first.");
        }

        try
        {
            new TollvaneCloudSnapshotProvider().ApplySnapshot(read.SnapshotText);
        }
        catch (Exception error) when (error is InvalidDataException or InvalidOperationException or JsonException or IOException)
        {
            Log.Warning("[TLV][Save] Import of " + read.Path + " was not applied: " + error.Message);
            return Refused(error.Message, ImportSentence(error.Message));
        }

        TollvaneCloudGateway.SaveNow("import_save");
        Log.Info("[TLV][Save] Imported " + read.Path + ".");
        return read with { Message = "Save imported." };
    }

    /// <summary>One sentence for a code the codec or the provider gave.</summary>
    public static string ImportSentence(string code) => code switch
    {
        "SNAPSHOT_OWNER" or "SNAPSHOT_OWNER_MISSING" => "This save belongs to another account; sign in to that account to use it (" + code + ").",
        "SNAPSHOT_TOO_LARGE" => "This save is larger than a snapshot may be (SNAPSHOT_TOO_LARGE).",
        "SNAPSHOT_VERSION" or "SNAPSHOT_VERSION_UNSUPPORTED" => "This save comes from a version of the game this one cannot read (" + code + ").",
        "BOARD_TRANSACTION_BUSY" => "The board is busy; try again when no car is moving (BOARD_TRANSACTION_BUSY).",
        _ when code.StartsWith("SNAPSHOT_", StringComparison.Ordinal) || code.StartsWith("BOARD_", StringComparison.Ordinal)
            => "This save is damaged or was changed by hand, so it cannot be used (" + code + ").",
        _ => "This save cannot be used: " + code.TrimEnd('.') + ".",
    };

    private static int ReadInt(JsonNode? node) =>
        (int)Math.Clamp(SnapshotReading.ReadLong(node, 0), int.MinValue, int.MaxValue);
}
