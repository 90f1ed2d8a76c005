/*
 * Turns a cloud snapshot's JSON into local preference values. ApplySnapshot migrates and parses
 * the text, settles which account the store belongs to, archives what is there and passes the tree
 * to ApplyCurrentPayload. That method checks version and owner, then opens a projection in which
 * StageWrites collects the key changes in one TollvaneStagedWrites, Commit stores them, and
 * PlayerData, the UI and the board reload from the result. The bucket helpers only stage, so they
 * can throw without touching a key. A bucket or field the payload lacks stages nothing and its
 * local value stays, while the two ledgers and the schema version are staged on each apply.
 */
using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

public sealed partial class TollvaneCloudSnapshotProvider
{
    private const string ApplyScope = "apply_snapshot";

    // Indexed preference keys by prefix, made once: a build or an apply walks a few hundred of them.
    private static readonly ConcurrentDictionary<string, string[]> s_indexedKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// Migrates a remote snapshot and writes it into the local state, whole or not at all. The store is first tied
    /// to the signed-in account and its current state archived.
    /// </summary>
    public override void ApplySnapshot(string dataJson)
    {
        // Tested before anything else, so a refused call leaves the owner, the archive and the
        // keys untouched.
        if (!TollvaneCloudGateway.CanCapture)
        {
            throw new InvalidOperationException(BoardBusy);
        }

        // Migration and parsing come ahead of the account scope and the archive, so text that
        // fails either one throws before those steps run.
        var root = TollvaneSnapshotCodec.Parse(MigrateSnapshot(dataJson));

        // Without this a store another account owned keeps that owner, and the next export wipes what was applied.
        EnsureAccountScope();
        // Has to run before the payload is applied, because afterwards the keys no longer hold the
        // state being replaced.
        TollvaneBoardStore.ArchiveProjection(TollvaneCloudGateway.CurrentUserId);
        ApplyCurrentPayload(root);
    }

    /// <summary>
    /// Writes a version-4 payload of the signed-in owner into the store inside a projection scope. Every write is
    /// derived before the first is made; if any write or the flush fails, every key is put back as it was.
    /// </summary>
    public static void ApplyCurrentPayload(JsonObject root)
    {
        // No migration happens here, so a direct caller must pass a tree already at the current
        // version. A missing version reads as 0 and is rejected.
        long version = SnapshotReading.ReadLong(root["schemaVersion"], 0);
        if (version != TollvaneSnapshotCodec.SchemaVersion)
        {
            string shown = version.ToString(CultureInfo.InvariantCulture);
            TollvaneCloudDiagnostics.LogError(ApplyScope, "rejected payload with schemaVersion=" + shown);
            throw new InvalidOperationException(
                "ApplySnapshot rejected a payload with schemaVersion=" + shown + " (current=" + TollvaneSnapshotCodec.SchemaVersion + ").");
        }

        // A missing owner, or one that is not a JSON string, becomes the empty string and so
        // counts as no owner.
        string payloadOwner = root["ownerUserId"] is JsonValue owner && owner.TryGetValue(out string? text) ? text : string.Empty;
        string current = TollvaneCloudGateway.CurrentUserId;
        // Only two non-empty ids that differ clash; a payload without an owner, or a call while
        // the current id is empty, passes. The comparison is ordinal, so a difference in case
        // alone is a different account.
        if (payloadOwner.Length > 0 && current.Length > 0 && !string.Equals(payloadOwner, current, StringComparison.Ordinal))
        {
            TollvaneCloudDiagnostics.LogError(
                ApplyScope,
                "rejected payload owned by " + TollvaneCloudDiagnostics.MaskUserId(payloadOwner) + " while signed in as " + TollvaneCloudDiagnostics.MaskUserId(current));
            throw new InvalidOperationException("ApplySnapshot rejected a payload owned by another account.");
        }

        TollvaneCloudDiagnostics.Log("apply_snapshot_before", StateDetail());
        TollvaneCloudGateway.RunProjection(ApplyScope, () =>
        {
            var writes = StageWrites(root);
            // The flush is handed to Commit instead of being called after it, so that a failing
            // flush is undone together with the writes.
            writes.Commit(Preferences.Save);
            // The reloads follow the commit: if it throws, they are all skipped and nothing is
            // redrawn from a state that was put back.
            PlayerData.Load();
            RefreshProjectUi();
            TollvaneCloudGateway.Board?.RequestBoardReload();
        });
        // Reached only when the projection did not throw, so a "before" entry without its "after"
        // marks an apply that failed.
        TollvaneCloudDiagnostics.Log("apply_snapshot_after", StateDetail());
    }

    /// <summary>Posts the refreshes that redraw balances, equipment and car upgrades after the state was replaced.</summary>
    public static void RefreshProjectUi()
    {
        var bus = ActionEventDispatcher.InstanceAwake();
        if (bus is null)
        {
            return;
        }

        // The events carry no data, so listeners have to look up the values themselves; post them
        // only once PlayerData has been loaded again.
        bus.PostEvent(ActionEnums.ActionID.RefreshUICoins, null);
        bus.PostEvent(ActionEnums.ActionID.RefreshUICoca, null);
        bus.PostEvent(ActionEnums.ActionID.RefreshUIDiamonds, null);
        bus.PostEvent(ActionEnums.ActionID.RefreshUIEquipments, null);
        bus.PostEvent(ActionEnums.ActionID.RefreshUpgradeItems, null);
    }

    /// <summary>
    /// Makes no change to the store itself. An exception from any helper, such as a refused ledger
    /// entry, therefore ends the apply before Commit is reached.
    /// </summary>
    private static TollvaneStagedWrites StageWrites(JsonObject root)
    {
        var writes = new TollvaneStagedWrites();
        ApplyIntStringBucket(root["wallet"], TollvaneCloudBucket.Wallet, TollvaneCloudProjection.WalletIntKeys, TollvaneCloudProjection.WalletStringKeys, writes);
        if (root["board"] is JsonObject board)
        {
            writes.WriteBoard(board);
            WriteBucketTimestamp(board, TollvaneCloudBucket.Board, writes);
        }

        ApplyShopBucket(root["shop"], writes);
        ApplyMissionsBucket(root["missions"], writes);
        ApplyIntStringBucket(root["timers"], TollvaneCloudBucket.Timers, TollvaneCloudProjection.TimerIntKeys, TollvaneCloudProjection.TimerStringKeys, writes);
        ApplyIntStringBucket(root["levelState"], TollvaneCloudBucket.LevelState, TollvaneCloudProjection.LevelStateIntKeys, [], writes);
        ApplyIntStringBucket(root["settings"], TollvaneCloudBucket.Settings, [], TollvaneCloudProjection.SettingsStringKeys, writes);
        ApplyProgressBucket(root["progress"], writes);
        // The payload's ledgers replace the local ones and are not merged with them: a local entry
        // the payload lacks is gone afterwards, and a missing ledger is stored as empty text.
        writes.SetString(TollvaneCloudGateway.ProcessedTransactionsKey, LedgerText(root["processedTransactions"]));
        writes.SetString(TollvaneCloudGateway.ProcessedRedeemsKey, LedgerText(root["processedRedeems"]));
        writes.SetInt(TollvaneCloudGateway.SchemaVersionKey, TollvaneCloudGateway.CurrentSchemaVersion);
        return writes;
    }

    /// <summary>The bucket's remote stamp when it is above 0, even when older; otherwise the local stamp stays.</summary>
    private static void WriteBucketTimestamp(JsonObject bucketObject, TollvaneCloudBucket bucket, TollvaneStagedWrites writes)
    {
        long remote = SnapshotReading.ReadLong(bucketObject["savedAt"], 0);
        if (remote > 0)
        {
            // The gateway's raw form: plain decimal digits, no dirty mark.
            writes.SetString(TollvaneCloudGateway.BucketTimestampKey(bucket), remote.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Serves the buckets that are plain lists of keys. Pass an empty array for a kind the bucket
    /// does not have, as levelState and settings do; a default ImmutableArray would throw when
    /// walked.
    /// </summary>
    private static void ApplyIntStringBucket(
        JsonNode? bucketObject,
        TollvaneCloudBucket bucket,
        ImmutableArray<KeyMap> intKeys,
        ImmutableArray<KeyMap> stringKeys,
        TollvaneStagedWrites writes)
    {
        if (bucketObject is not JsonObject node)
        {
            return;
        }

        WriteBucketTimestamp(node, bucket, writes);
        foreach (var pair in intKeys)
        {
            // A missing field and a JSON null both come back as null here, so either one leaves
            // the local value alone.
            if (node[pair.Field] is { } value)
            {
                writes.SetInt(pair.PrefKey, SnapshotReading.Clamped(value));
            }
        }

        foreach (var pair in stringKeys)
        {
            if (node[pair.Field] is { } value)
            {
                writes.SetString(pair.PrefKey, TokenText(value));
            }
        }
    }

    /// <summary>
    /// Both maps are sparse: a slot the payload does not name keeps its local count.
    /// </summary>
    private static void ApplyShopBucket(JsonNode? shop, TollvaneStagedWrites writes)
    {
        if (shop is not JsonObject node)
        {
            return;
        }

        WriteBucketTimestamp(node, TollvaneCloudBucket.Shop, writes);
        ApplyIndexedMap(node["buyCounts"], TollvaneSnapshotCodec.ShopMapLength, ShopBuyPrefix, writes);
        ApplyIndexedMap(node["upgradeCounts"], TollvaneSnapshotCodec.ShopMapLength, ShopUpgradePrefix, writes);
    }

    /// <summary>
    /// Only the mission values belong to this bucket and its stamp; mission levels arrive in the
    /// progress object and are staged by ApplyProgressBucket.
    /// </summary>
    private static void ApplyMissionsBucket(JsonNode? missions, TollvaneStagedWrites writes)
    {
        if (missions is not JsonObject node)
        {
            return;
        }

        WriteBucketTimestamp(node, TollvaneCloudBucket.Missions, writes);
        ApplyIndexedMap(node["values"], TollvaneSnapshotCodec.MissionKindCount, MissionValuePrefix, writes);
    }

    /// <summary>
    /// Unlike the other buckets, progress stages no timestamp.
    /// </summary>
    private static void ApplyProgressBucket(JsonNode? progressNode, TollvaneStagedWrites writes)
    {
        if (progressNode is not JsonObject progress)
        {
            return;
        }

        foreach (var pair in TollvaneCloudProjection.ProgressIntKeys)
        {
            if (progress[pair.Field] is { } value)
            {
                writes.SetInt(pair.PrefKey, SnapshotReading.Clamped(value));
            }
        }

        ApplyIndexedMap(progress["tutorials"], TollvaneSnapshotCodec.TutorialStepCount, TutorialPrefix, writes);
        ApplyIndexedMap(progress["equipmentUpgrade"], TollvaneSnapshotCodec.EquipmentKindCount, EquipmentPrefix, writes);
        ApplyIndexedMap(progress["missionLevels"], TollvaneSnapshotCodec.MissionKindCount, MissionLevelPrefix, writes);

        // Index k is the 1-based key "UnlockGrid-(k+1)"; no "UnlockGrid-0" is ever written.
        int highest = 0;
        if (progress["unlockGrid"] is JsonObject grid)
        {
            foreach (var (name, value) in grid)
            {
                // The upper bound keeps k + 1 from overflowing, here and in UnlockGridKey. Names
                // that are not numbers, or are negative, are skipped without a log entry.
                if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k >= 0 && k < int.MaxValue)
                {
                    writes.SetInt(UnlockGridKey(k), SnapshotReading.ReadBool(value, false) ? 1 : 0);
                    highest = Math.Max(highest, k + 1);
                }
            }
        }

        // The length is raised to cover the highest cell written, since walks over the grid keys
        // stop at the stored length. With members "0" and "4" and an unlockGridLength of 3,
        // highest is 5 and 5 is staged. The loop over ProgressIntKeys stages this key too, from
        // the field alone, so this line belongs after the grid has been read.
        writes.SetInt(TollvaneCloudProjection.UnlockGridLengthKey, Math.Max(highest, SnapshotReading.Clamped(progress["unlockGridLength"])));
    }

    /// <summary>Each member k in 0..limit − 1 written to prefix + k; other names are logged and skipped.</summary>
    private static void ApplyIndexedMap(JsonNode? mapNode, int limit, string prefix, TollvaneStagedWrites writes)
    {
        if (mapNode is not JsonObject map)
        {
            return;
        }

        foreach (var (name, value) in map)
        {
            // With a limit of 30, "29" is staged while "30", "-1" and "x" are logged. One bad name
            // does not stop the rest of the map.
            if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k >= 0 && k < limit)
            {
                writes.SetInt(IndexedKey(prefix, k), SnapshotReading.Clamped(value));
            }
            else
            {
                TollvaneCloudDiagnostics.LogWarning(
                    "apply_map",
                    "out-of-range index " + name + " ignored (limit " + limit.ToString(CultureInfo.InvariantCulture) + ")");
            }
        }
    }

    // The ledger as the gateway stores it: each entry's text, skipping empty and repeated ones.
    private static string LedgerText(JsonNode? ledgerNode)
    {
        var entries = new List<string>();
        if (ledgerNode is JsonArray ledger)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in ledger)
            {
                // Non-string entries are compared by their JSON text, so the number 17 and the
                // string "17" count as the same entry.
                string text = entry is null ? string.Empty : TokenText(entry);
                if (text.Contains(';', StringComparison.Ordinal))
                {
                    // It would read back as two entries; refused before anything is written.
                    throw TollvaneSnapshotCodec.Invalid("SNAPSHOT_LEDGER_KEY");
                }

                // The first occurrence keeps its place: "a", "", null, "b", "a" is stored as
                // "a;b".
                if (text.Length > 0 && seen.Add(text))
                {
                    entries.Add(text);
                }
            }
        }

        return string.Join(';', entries);
    }

    /// <summary>
    /// A JSON string gives its bare text without quotes; anything else gives its compact JSON, so
    /// 12 becomes "12" and true becomes "true".
    /// </summary>
    private static string TokenText(JsonNode token) =>
        token is JsonValue value && value.TryGetValue(out string? text) ? text : token.ToJsonString();

    /// <summary>
    /// The array cached for a prefix has the same length whatever index is asked for first, because
    /// later calls with that prefix share it.
    /// </summary>
    private static string IndexedKey(string prefix, int index)
    {
        var keys = s_indexedKeys.GetOrAdd(prefix, static p =>
        {
            var made = new string[TollvaneSnapshotCodec.MaxUnlockGridLength];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = TollvaneCloudProjection.IndexedPrefKey(p, i);
            }

            return made;
        });
        // The unsigned comparison also catches negative indexes. An index past the array is still
        // valid and its key is built on the spot; the last grid cell within MaxUnlockGridLength
        // takes this path, as its key number equals the array length.
        return (uint)index < (uint)keys.Length ? keys[index] : TollvaneCloudProjection.IndexedPrefKey(prefix, index);
    }

    /// <summary>
    /// The index must be below int.MaxValue, or adding 1 wraps to a negative number.
    /// </summary>
    private static string UnlockGridKey(int index) => IndexedKey(UnlockGridPrefix, index + 1);
}
