/*
 * Builds whole cloud-save snapshots as JSON trees from fixed values, so results do not depend on a
 * clock or a running game. Full puts the tree together from the board notation, Map for the
 * objects keyed by index and Ledger for the two id lists. Version3 calls Full and then changes two
 * root members. Full makes a new tree on each call, so a test may edit its sample without
 * affecting another test.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>Snapshots with every member filled, as a player well into the game would export them.</summary>
public static class SnapshotSamples
{
    public const string Owner = "player-7f3a9c";

    /// <summary>
    /// Four columns by five rows, with a slash between rows. A dot is an empty cell and a "b"
    /// suffix gives the box kind, so "10b1" is level 10 in box kind 1. Levels 1 to 18 leave only
    /// the last two cells empty.
    /// </summary>
    public const string FullBoard = "1 2 3 4 / 5b0 6 7 8 / 9 10b1 11 12 / 13 14 15b2 16 / 17 18 . .";

    /// <summary>A valid version-4 snapshot: a board with pending items, every map filled, a 128-cell unlock grid, two ledgers.</summary>
    public static JsonObject Full(string owner = Owner, int ledgerEntries = 3)
    {
        var board = BoardNotation.Record(FullBoard, "3b2@undelivered_box 4@2-3");
        board["savedAt"] = 1_767_000_200L;
        // Values that follow the index make a shifted entry visible: missionLevels runs 0, 1, 2,
        // 3, 0 and so on, while unlockGrid is false at 0, 3 and 6 and true between them. This
        // section has no savedAt of its own, unlike the other seven objects.
        var progress = new JsonObject
        {
            ["level"] = 12,
            ["highLevelRound"] = 40,
            ["levelUnlocked"] = 18,
            ["totalTimeSpeedUp"] = 600,
            ["totalTimeMultiRewardCoins"] = 120,
            ["totalItemMoving"] = 3400,
            ["unlockGridLength"] = TollvaneSnapshotCodec.MaxUnlockGridLength,
            ["rateOpened"] = 1,
            ["tutorials"] = Map(TollvaneSnapshotCodec.TutorialStepCount, i => 1),
            ["equipmentUpgrade"] = Map(TollvaneSnapshotCodec.EquipmentKindCount, i => i + 2),
            ["missionLevels"] = Map(TollvaneSnapshotCodec.MissionKindCount, i => i % 4),
            ["unlockGrid"] = Map(TollvaneSnapshotCodec.MaxUnlockGridLength, i => i % 3 != 0),
        };
        return new JsonObject
        {
            ["schemaVersion"] = 4,
            ["ownerUserId"] = owner,
            ["savedAt"] = 1_767_000_300L,
            ["wallet"] = new JsonObject
            {
                ["savedAt"] = 1_767_000_300L,
                ["coinUnit"] = 3,
                ["foodUnit"] = 1,
                ["cocaUnit"] = 0,
                ["diamonds"] = 245,
                ["coins"] = "512.75",
                ["food"] = "88",
                ["coca"] = "12.5",
            },
            ["board"] = board,
            ["shop"] = new JsonObject
            {
                ["savedAt"] = 1_767_000_100L,
                ["buyCounts"] = Map(TollvaneSnapshotCodec.ShopMapLength, i => 30 - i),
                ["upgradeCounts"] = Map(TollvaneSnapshotCodec.ShopMapLength, i => i / 3),
            },
            ["missions"] = new JsonObject
            {
                ["savedAt"] = 1_767_000_050L,
                ["values"] = Map(TollvaneSnapshotCodec.MissionKindCount, i => i * 7),
            },
            ["timers"] = new JsonObject
            {
                ["savedAt"] = 1_767_000_250L,
                ["numberTurnSpin"] = 2,
                ["timeOnline"] = "12/24/2026 21:00:00",
                ["timeSpin"] = "12/24/2026 20:00:00",
                ["timeFreeDiamonds"] = "12/24/2026 19:30:00",
                ["appearBonus"] = "12/24/2026 19:00:00",
                ["multiRewardCoins"] = "01/01/2000",
                ["timeDailyQuest"] = "12/24/2026",
                ["appearCurrency"] = "12/24/2026 18:00:00",
                ["timeSpeedUp"] = "01/01/2000",
            },
            ["levelState"] = new JsonObject { ["savedAt"] = 1_767_000_280L, ["levelRound"] = 37, ["exp"] = 1450 },
            ["settings"] = new JsonObject { ["savedAt"] = 1_767_000_010L, ["language"] = "en" },
            ["progress"] = progress,
            ["processedTransactions"] = Ledger("txn", ledgerEntries),
            ["processedRedeems"] = Ledger("redeem", ledgerEntries),
        };
    }

    /// <summary>The same snapshot as another version would have written it: schema 3 and an owner that may be missing.</summary>
    public static JsonObject Version3(string? owner)
    {
        var root = Full();
        root["schemaVersion"] = 3;
        if (owner is null)
        {
            // Removing the member makes it absent. Assigning null would instead keep it in the
            // JSON with a null value, which is a different case for a reader.
            root.Remove("ownerUserId");
        }
        else
        {
            root["ownerUserId"] = owner;
        }

        return root;
    }

    /// <summary>
    /// Keys are the indexes from 0 to length - 1 as culture-independent text, and length 0 gives an
    /// empty object. Length 3 with i =&gt; i * 7 gives {"0":0,"1":7,"2":14}.
    /// </summary>
    public static JsonObject Map<T>(int length, Func<int, T> value)
    {
        var map = new JsonObject();
        for (int i = 0; i < length; i++)
        {
            map[i.ToString(CultureInfo.InvariantCulture)] = JsonValue.Create(value(i));
        }

        return map;
    }

    /// <summary>
    /// Pads a zero-based index to six digits, so "txn" with count 3 ends at "txn-000002". No id
    /// repeats within a ledger, and count 0 gives an empty array.
    /// </summary>
    private static JsonArray Ledger(string prefix, int count)
    {
        var ledger = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            ledger.Add(prefix + "-" + i.ToString("D6", CultureInfo.InvariantCulture));
        }

        return ledger;
    }
}
