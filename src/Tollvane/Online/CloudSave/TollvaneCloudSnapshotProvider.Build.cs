/*
 * Builds the version-4 snapshot of the local game from the preferences, the board store, the
 * ledgers and the player data in memory. BuildSnapshot first settles which account the state
 * belongs to and that old data has its bucket stamps, then has a builder for each section read
 * stored values into a JSON tree. Values held in memory are laid over that tree before the codec
 * validates it and turns it into text. Missing preferences become defaults, not gaps, so a section
 * keeps its fields on a fresh store.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

public sealed partial class TollvaneCloudSnapshotProvider
{
    private const string TutorialPrefix = "TutorialId-";
    private const string EquipmentPrefix = "EquipmentUpgrade-";
    private const string MissionLevelPrefix = "MissionLevel-";
    private const string MissionValuePrefix = "MissionId-";
    private const string ShopBuyPrefix = "ShopBuyTimeItem-";
    private const string ShopUpgradePrefix = "ShopUpgradeTimeItem-";
    private const string UnlockGridPrefix = "UnlockGrid-";

    /// <summary>
    /// The local state as compact version-4 snapshot text. Unchanged state gives the same text, character for
    /// character: the time comes from the stored bucket stamps and members are written in a fixed order.
    /// </summary>
    public override string? BuildSnapshot()
    {
        try
        {
            // Checked before the two Ensure calls, which can write to the store, so a refused
            // capture changes nothing. The throw sits inside the try, so the caller sees
            // "BuildSnapshot failed: BOARD_TRANSACTION_BUSY", not the bare code.
            if (!TollvaneCloudGateway.CanCapture)
            {
                throw new InvalidOperationException(BoardBusy);
            }

            // Order matters: the account check may wipe a previous owner's state and store a new
            // owner id, and the migration may seed stamps for what remains. Both must finish
            // before ownerUserId, savedAt and the buckets are read below, or the snapshot could
            // carry another account's data or unseeded times.
            EnsureAccountScope();
            EnsureLocalSchemaMigrated();
            var root = new JsonObject
            {
                ["schemaVersion"] = TollvaneSnapshotCodec.SchemaVersion,
                ["ownerUserId"] = TollvaneCloudGateway.ReadOwnerUserId(),
                ["savedAt"] = StableSavedAt(),
                ["wallet"] = BuildIntStringBucket(TollvaneCloudBucket.Wallet, TollvaneCloudProjection.WalletIntKeys, TollvaneCloudProjection.WalletStringKeys),
                ["board"] = BuildBoardBucket(),
                ["shop"] = BuildShopBucket(),
                ["missions"] = BuildMissionsBucket(),
                ["timers"] = BuildIntStringBucket(TollvaneCloudBucket.Timers, TollvaneCloudProjection.TimerIntKeys, TollvaneCloudProjection.TimerStringKeys),
                ["levelState"] = BuildIntStringBucket(TollvaneCloudBucket.LevelState, TollvaneCloudProjection.LevelStateIntKeys, []),
                ["settings"] = BuildIntStringBucket(TollvaneCloudBucket.Settings, [], TollvaneCloudProjection.SettingsStringKeys),
                ["progress"] = BuildProgressBucket(),
                ["processedTransactions"] = LedgerArray(TollvaneCloudGateway.ProcessedTransactionsKey),
                ["processedRedeems"] = LedgerArray(TollvaneCloudGateway.ProcessedRedeemsKey),
            };

            // The player store's memory may be ahead of its keys.
            var progress = (JsonObject)root["progress"]!;
            // With 4 under the stored key and 5 in memory, the snapshot says 5. This must come
            // before validation, so that the codec checks the values that are really sent.
            progress["level"] = PlayerData.Level;
            progress["highLevelRound"] = PlayerData.HighLevelRound;
            progress["levelUnlocked"] = PlayerData.LastLevelUnlocked;
            root["levelState"]!["levelRound"] = PlayerData.LevelRound;

            string text = TollvaneSnapshotCodec.ValidateToText(root, out int bytes);
            TollvaneCloudDiagnostics.Log(
                "build_snapshot",
                "bytes=" + bytes.ToString(CultureInfo.InvariantCulture) + " " + StateDetail());
            return text;
        }
        catch (Exception error)
        {
            // Any failure leaves as InvalidOperationException, the type WriteBackup and Export
            // catch to report SAVE_BUILD; the first error is kept as the inner one.
            TollvaneCloudDiagnostics.LogError("build_snapshot_failed", error.Message);
            throw new InvalidOperationException("BuildSnapshot failed: " + error.Message, error);
        }
    }

    /// <summary>
    /// Writes the bucket's stamp first, then the mapped fields in array order, which keeps
    /// unchanged state textually equal. A key never stored still gives a field: the number 0 for an
    /// int key, the text "0" for a string key.
    /// </summary>
    public static JsonObject BuildIntStringBucket(TollvaneCloudBucket bucket, ImmutableArray<KeyMap> intKeys, ImmutableArray<KeyMap> stringKeys)
    {
        var node = new JsonObject { ["savedAt"] = TollvaneCloudGateway.ReadBucketTimestamp(bucket) };
        foreach (var pair in intKeys)
        {
            node[pair.Field] = Preferences.GetInt(pair.PrefKey, 0);
        }

        foreach (var pair in stringKeys)
        {
            node[pair.Field] = Preferences.GetString(pair.PrefKey, "0");
        }

        return node;
    }

    /// <summary>The board record as stored, with the Board stamp as its "savedAt" (kept in place when it is there).</summary>
    public static JsonObject BuildBoardBucket()
    {
        var record = TollvaneBoardStore.Read();
        record["savedAt"] = TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Board);
        return record;
    }

    public static JsonObject BuildShopBucket() => new()
    {
        ["savedAt"] = TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Shop),
        ["buyCounts"] = IndexedInts(ShopBuyPrefix, TollvaneSnapshotCodec.ShopMapLength),
        ["upgradeCounts"] = IndexedInts(ShopUpgradePrefix, TollvaneSnapshotCodec.ShopMapLength),
    };

    public static JsonObject BuildMissionsBucket() => new()
    {
        ["savedAt"] = TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Missions),
        ["values"] = IndexedInts(MissionValuePrefix, TollvaneSnapshotCodec.MissionKindCount),
    };

    /// <summary>
    /// Unlike the buckets, this section carries no "savedAt" of its own. BuildSnapshot later
    /// overwrites the level fields from PlayerData.
    /// </summary>
    public static JsonObject BuildProgressBucket()
    {
        var progress = new JsonObject();
        foreach (var pair in TollvaneCloudProjection.ProgressIntKeys)
        {
            progress[pair.Field] = Preferences.GetInt(pair.PrefKey, 0);
        }

        progress["tutorials"] = IndexedInts(TutorialPrefix, TollvaneSnapshotCodec.TutorialStepCount);
        progress["equipmentUpgrade"] = IndexedInts(EquipmentPrefix, TollvaneSnapshotCodec.EquipmentKindCount);
        progress["missionLevels"] = IndexedInts(MissionLevelPrefix, TollvaneSnapshotCodec.MissionKindCount);

        // The stored length is clamped because it drives the loop: −3 gives an empty grid, and a
        // value above MaxUnlockGridLength stops at that limit.
        int length = Math.Clamp(Preferences.GetInt(TollvaneCloudProjection.UnlockGridLengthKey, 0), 0, TollvaneSnapshotCodec.MaxUnlockGridLength);
        var grid = new JsonObject();
        for (int i = 0; i < length; i++)
        {
            grid[TollvaneSnapshotCodec.IndexName(i)] = Preferences.GetInt(UnlockGridKey(i), 0) != 0;
        }

        progress["unlockGrid"] = grid;
        return progress;
    }

    /// <summary>
    /// Always gives exactly length members, with 0 for an index never stored: length 3 on an empty
    /// store gives three zeros.
    /// </summary>
    private static JsonObject IndexedInts(string prefix, int length)
    {
        var map = new JsonObject();
        for (int i = 0; i < length; i++)
        {
            map[TollvaneSnapshotCodec.IndexName(i)] = Preferences.GetInt(IndexedKey(prefix, i), 0);
        }

        return map;
    }

    /// <summary>
    /// Keeps the order ReadLedger gives; an empty ledger becomes an empty array, which
    /// HasPersistableData does not count as progress.
    /// </summary>
    private static JsonArray LedgerArray(string key)
    {
        var ledger = new JsonArray();
        foreach (string entry in TollvaneCloudGateway.ReadLedger(key))
        {
            ledger.Add(entry);
        }

        return ledger;
    }
}
