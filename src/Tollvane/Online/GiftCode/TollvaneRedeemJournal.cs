using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using EngineLog = Tollvane.Engine.Logging.Log;

namespace Tollvane.Online.GiftCode;

/// <summary>
/// Makes a gift-code grant safe against the process dying half-way: a receipt for the redeem key and its diamonds is
/// on disk before any diamond is added, and is committed once a local checkpoint has confirmed the grant. A
/// periodic recovery finishes receipts that were never committed, granting only what the redeem ledger does not
/// already hold. Receipts are kept per application and per signed-in account. Main thread only.
/// </summary>
public static class TollvaneRedeemJournal
{
    public const string RecoveryFolderName = "tlv-redeem-recovery";
    public const string ReceiptExtension = ".json";
    public const string CommittedExtension = ".committed";
    public const double RetryIntervalSeconds = 5.0;

    internal const string ErrorOwner = "REDEEM_OWNER";
    internal const string ErrorConflict = "REDEEM_RECEIPT_CONFLICT";
    internal const string ErrorInvalid = "REDEEM_RECEIPT_INVALID";
    internal const string ErrorBalanceOverflow = "REDEEM_BALANCE_OVERFLOW";

    #pragma warning disable IDE1006 // named as the design names this state
    private static double nextRetry;
    #pragma warning restore IDE1006

    /// <summary>Test hooks inside a recording and between the recovery's steps, where a kill must still leave one grant.</summary>
    internal static Action<string>? StepHook;

    /// <summary>Real time before which no recovery runs.</summary>
    public static double NextRetry => nextRetry;

    public static string Folder(string? owner) => Path.Combine(
        AppPaths.PersistentDataPath,
        RecoveryFolderName,
        TollvaneBoardStore.Hash(TollvaneAppIdentity.PackageIdentifier + ":" + (owner ?? string.Empty)));

    /// <summary>The open receipt's path for <paramref name="key"/> in the signed-in user's folder.</summary>
    public static string PathFor(string? key) =>
        Path.Combine(Folder(TollvaneCloudGateway.CurrentUserId), TollvaneBoardStore.Hash(key) + ReceiptExtension);

    /// <summary>Writes the open receipt; an equal one already there is kept.</summary>
    /// <exception cref="InvalidOperationException">"REDEEM_OWNER": nobody is signed in.</exception>
    /// <exception cref="InvalidDataException">"REDEEM_RECEIPT_CONFLICT": an open receipt of the key holds something else.</exception>
    public static void Record(string key, int diamonds)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (string.IsNullOrEmpty(TollvaneCloudGateway.CurrentUserId))
        {
            throw new InvalidOperationException(ErrorOwner);
        }

        string path = PathFor(key);
        if (File.Exists(path))
        {
            var (storedKey, storedDiamonds) = ReadReceipt(path);
            if (string.Equals(storedKey, key, StringComparison.Ordinal) && storedDiamonds == diamonds)
            {
                return;
            }

            throw new InvalidDataException(ErrorConflict);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        StepHook?.Invoke("record_begin");
        DurableFile.Write(path, ReceiptBytes(key, diamonds));
        StepHook?.Invoke("record_written");
    }

    /// <summary>Commits the receipt; one that cannot be renamed stays open for the recovery.</summary>
    public static void Complete(string? key)
    {
        string path = PathFor(key);
        try
        {
            if (File.Exists(path) && !File.Exists(path + CommittedExtension))
            {
                DurableFile.Rename(path, path + CommittedExtension);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(TollvaneCloudDiagnostics.LogPrefix + " redeem acknowledgement retained for retry");
        }
    }

    /// <summary>The recovery, once a frame before the cloud flush; lists the folder at most every 5 s.</summary>
    public static void Tick()
    {
        if (!TollvaneCloudGateway.IsCloudWriteGateOpen || !TollvaneCloudGateway.CanCapture)
        {
            return;
        }

        double now = Time.realtimeSinceStartup;
        if (now < nextRetry)
        {
            return;
        }

        string owner = TollvaneCloudGateway.CurrentUserId;
        if (owner.Length == 0)
        {
            return;
        }

        nextRetry = now + RetryIntervalSeconds;
        string folder = Folder(owner);
        if (!Directory.Exists(folder))
        {
            return;
        }

        Recover(folder);
    }

    /// <summary>Forgets the retry time, for a new run of the process state.</summary>
    internal static void ResetForColdStart() => nextRetry = 0;

    private static void Recover(string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + ReceiptExtension);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(TollvaneCloudDiagnostics.LogPrefix + " redeem recovery retained: " + exception.GetType().Name);
            return;
        }

        // One bad receipt must not keep the ones after it from being granted; the order is the same on every disk.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            if (!file.EndsWith(ReceiptExtension, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                if (!RecoverOne(file))
                {
                    return;
                }
            }
            catch (Exception exception) when (exception is InvalidDataException or JsonException or IOException or UnauthorizedAccessException or FormatException)
            {
                EngineLog.Error(TollvaneCloudDiagnostics.LogPrefix + " redeem recovery retained: " + exception.GetType().Name);
            }
        }
    }

    // False when the run must stop: the checkpoint was refused, and the next run only checkpoints and commits.
    private static bool RecoverOne(string file)
    {
        var (key, amount) = ReadReceipt(file);
        if (key.Length == 0 || amount <= 0 || key.Contains(';', StringComparison.Ordinal)
            || !string.Equals(Path.GetFileName(file), TollvaneBoardStore.Hash(key) + ReceiptExtension, StringComparison.Ordinal))
        {
            throw new InvalidDataException(ErrorInvalid);
        }

        if (!TollvaneCloudGateway.LedgerContains(TollvaneCloudGateway.ProcessedRedeemsKey, key))
        {
            if (int.MaxValue - PlayerData.Diamonds < amount)
            {
                throw new InvalidDataException(ErrorBalanceOverflow);
            }

            PlayerData.Diamonds += amount;
            PlayerData.SaveDiamonds();
            StepHook?.Invoke("recovery_diamonds_saved");
            var ledger = TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey);
            ledger.Add(key);
            TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, ledger);
            Preferences.Save();
            StepHook?.Invoke("recovery_flushed");
        }

        if (!TollvaneCloudGateway.CheckpointNow())
        {
            return false;
        }

        Complete(key);
        StepHook?.Invoke("recovery_completed");
        TollvaneCloudGateway.SaveNow("redeem_receipt_recovered");
        return true;
    }

    private static (string Key, int Diamonds) ReadReceipt(string path)
    {
        var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new InvalidDataException(ErrorInvalid);
        string key = root["key"] is JsonValue value && value.TryGetValue(out string? text) ? text : string.Empty;
        return (key, TollvaneBoardStore.Integer(root["diamonds"]));
    }

    private static byte[] ReceiptBytes(string key, int diamonds)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            writer.WriteString("key", key);
            writer.WriteNumber("diamonds", diamonds);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
