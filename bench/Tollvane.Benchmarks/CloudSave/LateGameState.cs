/*
 * Fills whichever store Preferences.Store currently points to with a repeatable late-game save, so
 * the caller must install the store it wants before calling Write. Write lays down the board, then
 * the player values, the indexed families, the ledgers and the cloud stamps, and finally reloads
 * PlayerData. Nothing is cleared first, which is why ApplyKillLongRun installs an empty store for
 * each variant before it builds a snapshot.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Benchmarks.CloudSave;

/// <summary>
/// A player deep into the game, written into the current preference store: a full board with pending items,
/// every map filled, 128 unlock cells, 500 entries in each ledger and every bucket stamped.
/// </summary>
public static class LateGameState
{
    /// <summary>
    /// The snapshot callers also give this id to FixedUserCloudSdk, so the signed-in user and the
    /// owner written to the store agree.
    /// </summary>
    public const string Owner = "gc_late_game_player";

    /// <summary>Writes the state; <paramref name="variant"/> shifts every value so two variants differ in every section.</summary>
    public static void Write(int variant)
    {
        var cells = new JsonObject();
        var boxes = new JsonObject();
        for (int i = 0; i < TollvaneBoardStore.CellCount; i++)
        {
            string name = TollvaneBoardStore.Cell(i % TollvaneBoardStore.Columns, i / TollvaneBoardStore.Columns);
            // The remainder keeps levels within 1 to 30: index 0 holds 1 in variant 0 and 2 in
            // variant 1, and a sum of 30 wraps to 1.
            cells[name] = 1 + ((i + variant) % 30);
            // A multiple of 6 is also a multiple of 3, so the marked cells hold 0 and the rest -1,
            // the same in both variants.
            boxes[name] = i % 6 == 0 ? i % 3 : -1;
        }

        var pending = new JsonArray();
        for (int i = 0; i < 6; i++)
        {
            pending.Add(new JsonObject { ["id"] = "pending" + i + "v" + variant, ["origin"] = "undelivered_box", ["level"] = 4 + i, ["box"] = i % 3 });
        }

        TollvaneBoardStore.Write(new JsonObject { ["cells"] = cells, ["boxes"] = boxes, ["pending"] = pending });
        Preferences.SetInt(PlayerData.KeyDiamonds, 12_000 + variant);
        Preferences.SetInt(PlayerData.KeyCoinsUnit, 7);
        // Round-trip format and the invariant culture keep the text the same on any machine:
        // variant 1 stores 846.125 with a point.
        Preferences.SetString(PlayerData.KeyCoins, (845.125 + variant).ToString("R", CultureInfo.InvariantCulture));
        Preferences.SetString(PlayerData.KeyFood, "120.5");
        Preferences.SetString(PlayerData.KeyCoca, "33");
        foreach (var pair in TollvaneCloudProjection.TimerStringKeys)
        {
            // The remainder keeps the seconds to one digit, so the text stays well formed;
            // variants 3 and 13 give the same time.
            Preferences.SetString(pair.PrefKey, "12/24/2026 21:00:0" + (variant % 10).ToString(CultureInfo.InvariantCulture));
        }

        Preferences.SetInt("PlayerNumberTurnSpin", 3 + variant);
        Preferences.SetInt(PlayerData.KeyLevel, 28 + variant);
        Preferences.SetInt(PlayerData.KeyLevelUnlocked, 30);
        Preferences.SetInt(PlayerData.KeyHighLevelRound, 400 + variant);
        Preferences.SetInt(PlayerData.KeyLevelRound, 380 + variant);
        Preferences.SetInt(PlayerData.KeyExp, 90_000 + variant);
        Preferences.SetString(PlayerData.KeyLanguage, variant % 2 == 0 ? "en" : "fr");
        Preferences.SetInt("PlayerTotalItemMoving", 50_000 + variant);
        Indexed("ShopBuyTimeItem-", 30, i => 200 - i + variant);
        Indexed("ShopUpgradeTimeItem-", 30, i => 40 + i);
        Indexed("MissionId-", 11, i => 1000 * i + variant);
        Indexed("MissionLevel-", 11, i => 5 + i);
        Indexed("TutorialId-", 9, _ => 1);
        Indexed("EquipmentUpgrade-", 10, i => 20 + i + variant);
        Preferences.SetInt(TollvaneCloudProjection.UnlockGridLengthKey, 128);
        for (int i = 1; i <= 128; i++)
        {
            // Keys run from 1, not 0. Variant 0 stores 0 at 4, 8 and so on up to 128, variant 1 at
            // 3, 7 and so on up to 127: 32 zeros either way.
            Preferences.SetInt("UnlockGrid-" + i.ToString(CultureInfo.InvariantCulture), (i + variant) % 4 == 0 ? 0 : 1);
        }

        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedTransactionsKey, Ledger("GPA.3391-8841-" + variant + "-", 500));
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, Ledger("redeem_" + variant + "_", 500));
        for (var bucket = TollvaneCloudBucket.Wallet; bucket <= TollvaneCloudBucket.Settings; bucket++)
        {
            // Buckets lie 10 apart, so a variant from 0 to 9 changes each stamp without meeting
            // the next bucket's.
            TollvaneCloudGateway.SetBucketTimestampRaw(bucket, 1_798_000_000 + (10 * (int)bucket) + variant);
        }

        TollvaneCloudGateway.WriteOwnerUserId(Owner);
        TollvaneCloudGateway.WriteSchemaVersion(TollvaneCloudGateway.CurrentSchemaVersion);
        // Loading comes last so that PlayerData picks up the values written above and not those of
        // the store used before.
        PlayerData.Load();
    }

    private static void Indexed(string prefix, int count, Func<int, int> value)
    {
        for (int i = 0; i < count; i++)
        {
            Preferences.SetInt(prefix + i.ToString(CultureInfo.InvariantCulture), value(i));
        }
    }

    private static List<string> Ledger(string prefix, int count)
    {
        var entries = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            // The variant is in the prefix and the number has five digits, so entries run from
            // 00000 to 00499 and two variants share none.
            entries.Add(prefix + i.ToString("D5", CultureInfo.InvariantCulture));
        }

        return entries;
    }
}
