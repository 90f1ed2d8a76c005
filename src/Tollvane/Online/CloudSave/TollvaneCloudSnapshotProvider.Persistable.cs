/*
 * Decides whether snapshot text holds anything worth keeping. HasPersistableData parses the text
 * and rejects what is not a JSON object, then ShowsProgress tests section after section until one
 * sign of play is found. The small readers below it turn missing or wrongly typed parts into
 * neutral values, so older or partial snapshots can be judged without validation by the codec.
 */
using System.Text.Json;

namespace Tollvane.Online.CloudSave;

public sealed partial class TollvaneCloudSnapshotProvider
{
    /// <summary>
    /// Compared with 1, not 0: a game still at level 1 shows no progress by this, while level 2
    /// does.
    /// </summary>
    private static readonly string[] s_progressAboveOne = ["level", "highLevelRound", "levelUnlocked"];

    private static readonly string[] s_progressCounters =
        ["totalTimeSpeedUp", "totalTimeMultiRewardCoins", "totalItemMoving", "unlockGridLength", "rateOpened"];

    private static readonly string[] s_progressMaps = ["tutorials", "equipmentUpgrade", "missionLevels"];

    /// <summary>
    /// "savedAt" is among the counters, so a stamped wallet counts even when its amounts are all
    /// zero.
    /// </summary>
    private static readonly string[] s_walletCounters = ["savedAt", "diamonds", "coinUnit", "foodUnit", "cocaUnit"];

    private static readonly string[] s_walletBalances = ["coins", "food", "coca"];

    /// <summary>
    /// Whether a snapshot of any version shows that someone played: progress, experience, counters, money, a board,
    /// stamped buckets or a ledger entry. Timers and settings never count. Empty text is no progress.
    /// </summary>
    public override bool HasPersistableData(string dataJson)
    {
        if (string.IsNullOrEmpty(dataJson))
        {
            return false;
        }

        JsonDocument document;
        try
        {
            // Unreadable text throws instead of giving false, so a caller cannot mistake a damaged
            // snapshot for an empty one.
            document = JsonDocument.Parse(dataJson);
        }
        catch (JsonException error)
        {
            throw new InvalidOperationException("HasPersistableData could not parse the snapshot.", error);
        }

        // The elements read from the document are valid only until it is disposed, so the whole
        // test runs inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidOperationException("HasPersistableData could not parse the snapshot.");
            }

            return ShowsProgress(root);
        }
    }

    /// <summary>
    /// The root's "savedAt" is not consulted: StableSavedAt may take it from the timers or settings
    /// bucket alone, and those do not count as play.
    /// </summary>
    private static bool ShowsProgress(JsonElement root)
    {
        var progress = Member(root, "progress");
        var wallet = Member(root, "wallet");
        var board = Member(root, "board");
        return AnyAbove(progress, s_progressAboveOne, 1)
            || Number(Member(root, "levelState"), "exp") > 0
            || AnyAbove(progress, s_progressCounters, 0)
            || Array.Exists(s_progressMaps, map => AnyMemberAbove(Member(progress, map), 0))
            || AnyMemberTrue(Member(progress, "unlockGrid"))
            || AnyAbove(wallet, s_walletCounters, 0)
            || Array.Exists(s_walletBalances, field => wallet.ValueKind == JsonValueKind.Object && wallet.TryGetProperty(field, out var balance) && SnapshotReading.IsPositiveNumber(balance))
            || Number(board, "savedAt") > 0
            || NonEmptyArray(board, "pending")
            || AnyCellPlaced(Member(board, "cells"))
            || Number(Member(root, "shop"), "savedAt") >= 1
            || Number(Member(root, "missions"), "savedAt") > 0
            || Number(Member(root, "levelState"), "savedAt") > 0
            || NonEmptyArray(root, "processedTransactions")
            || NonEmptyArray(root, "processedRedeems");
    }

    // A missing or non-object section reads as an empty one.
    private static JsonElement Member(JsonElement owner, string name) =>
        owner.ValueKind == JsonValueKind.Object && owner.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.Object
            ? member
            : default;

    /// <summary>
    /// Gives 0 for a missing section, field or unreadable number, which passes none of the "above"
    /// tests here.
    /// </summary>
    private static long Number(JsonElement owner, string name) =>
        owner.ValueKind == JsonValueKind.Object && owner.TryGetProperty(name, out var value) ? SnapshotReading.ReadLong(value, 0) : 0;

    private static bool AnyAbove(JsonElement owner, string[] names, long floor) =>
        Array.Exists(names, name => Number(owner, name) > floor);

    private static bool AnyMemberAbove(JsonElement map, long floor) => AnyMember(map, value => SnapshotReading.ReadLong(value, 0) > floor);

    private static bool AnyMemberTrue(JsonElement map) => AnyMember(map, value => SnapshotReading.ReadBool(value, false));

    // A cell holding level 0 or more stands for a car the player owned; −1 (or unreadable) is empty.
    private static bool AnyCellPlaced(JsonElement cells) => AnyMember(cells, value => SnapshotReading.ReadLong(value, -1) >= 0);

    /// <summary>
    /// Stops at the first member that passes. Member names are ignored, so a map's indexes may be
    /// sparse or in any order.
    /// </summary>
    private static bool AnyMember(JsonElement map, Func<JsonElement, bool> test)
    {
        // Member returns a default element for an absent section, and enumerating that would
        // throw.
        if (map.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var member in map.EnumerateObject())
        {
            if (test(member.Value))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An absent field, another type and an empty array all give false; one entry is enough,
    /// whatever it holds.
    /// </summary>
    private static bool NonEmptyArray(JsonElement owner, string name) =>
        owner.ValueKind == JsonValueKind.Object
        && owner.TryGetProperty(name, out var value)
        && value.ValueKind == JsonValueKind.Array
        && value.GetArrayLength() > 0;
}
