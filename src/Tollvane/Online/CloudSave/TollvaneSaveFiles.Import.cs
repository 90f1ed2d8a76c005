using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

public static partial class TollvaneSaveFiles
{
    /// <summary>
    /// Reads and checks a save file for import without changing anything: a file that is no snapshot, is over 1 MiB,
    /// fails the codec, or belongs to another account while the game here has progress of its own comes back refused
    /// with the codec's code in one sentence. Another account's save offered to a game with no progress of its own
    /// (a second data folder's new guest) is taken in as the signed-in account's: <see cref="TollvaneSaveFileResult.Adopted"/>.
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
        bool adopting;
        try
        {
            (root, adopting) = ReadSnapshot(text);
        }
        catch (JsonException)
        {
            return Refused("SNAPSHOT_JSON", "This file is not a save of this game: it is not a snapshot (SNAPSHOT_JSON).");
        }
        catch (Exception error) when (error is InvalidDataException or InvalidOperationException)
        {
            return Refused(error.Message, error.Message == "SNAPSHOT_OWNER" && OwnProgress() is { } progress
                ? OwnedElsewhereSentence(progress)
                : ImportSentence(error.Message));
        }

        return new TollvaneSaveFileResult(true, string.Empty, "Save read.")
        {
            Path = file,
            Level = ReadInt(root["progress"]?["level"]),
            Diamonds = ReadInt(root["wallet"]?["diamonds"]),
            SavedAt = DateTime.UnixEpoch.AddSeconds(Math.Clamp(SnapshotReading.ReadLong(root["savedAt"], 0), 0, 253_402_300_799L)),
            SnapshotText = root.ToJsonString(),
            Adopted = adopting,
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

        // Played on since the file was read: the game is no longer a fresh one that may give itself up.
        if (read.Adopted && OwnProgress() is { } progress)
        {
            return Refused("SNAPSHOT_OWNER", OwnedElsewhereSentence(progress));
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
        Log.Info("[TLV][Save] Imported " + read.Path + (read.Adopted ? " from another account as this one's." : "."));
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

    // The codec's snapshot of the signed-in account. A save the codec refuses as another account's is checked again,
    // whole, as that account's, and taken in as the signed-in one's when the game here has nothing of its own.
    private static (JsonObject Root, bool Adopted) ReadSnapshot(string text)
    {
        string current = TollvaneCloudGateway.CurrentUserId;
        try
        {
            return (TollvaneSnapshotCodec.Parse(TollvaneBoardStore.Serialize(TollvaneSnapshotCodec.Normalize(text, current))), false);
        }
        catch (InvalidDataException error) when (error.Message == "SNAPSHOT_OWNER" && current.Length > 0 && OwnProgress() is null
            && FileOwner(text) is { Length: > 0 } owner && !string.Equals(owner, current, StringComparison.Ordinal))
        {
            var root = TollvaneSnapshotCodec.Parse(TollvaneBoardStore.Serialize(TollvaneSnapshotCodec.Normalize(text, owner)));
            root["ownerUserId"] = current;
            return (root, true);
        }
    }

    /// <summary>
    /// What makes the local game one of its own, which another account's save must not replace: a player level
    /// above the first, a purchase or a redeemed gift code (their ledgers keep grants from being made twice). Null
    /// for a game that has not got that far, such as the new guest of a second data folder.
    /// </summary>
    public static string? OwnProgress()
    {
        if (PlayerData.Level > 1)
        {
            return "level " + PlayerData.Level.ToString(CultureInfo.InvariantCulture);
        }

        if (TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedTransactionsKey).Count > 0)
        {
            return "a purchase";
        }

        return TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey).Count > 0 ? "a gift code" : null;
    }

    private static string OwnedElsewhereSentence(string progress) =>
        "This save belongs to another account, and the game here has progress of its own (" + progress
        + "); sign out and sign in with that account's code to use it (SNAPSHOT_OWNER).";

    // The owner the file names, read without the codec's rules: empty when it names none or is no object.
    private static string FileOwner(string text)
    {
        try
        {
            return JsonNode.Parse(text) is JsonObject root && root["ownerUserId"] is JsonValue value && value.TryGetValue(out string? owner)
                ? owner ?? string.Empty
                : string.Empty;
        }
        catch (JsonException)
        {
            return string.Empty;
        }
    }

    private static int ReadInt(JsonNode? node) =>
        (int)Math.Clamp(SnapshotReading.ReadLong(node, 0), int.MinValue, int.MaxValue);
}
