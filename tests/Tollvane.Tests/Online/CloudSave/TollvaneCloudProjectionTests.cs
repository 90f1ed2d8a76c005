/*
 * Tests how TollvaneCloudProjection picks the preference keys that belong to a player's save, and
 * what it does with them: find progress, stamp buckets, match prefixes and reset an account. The
 * tests put raw keys into the store held by CloudSaveState, call the static projection, then read
 * the result back from the store, the gateway's bucket stamps or the log. Progress, prefix
 * matching and reset are all judged against the managed keys, so the tests of the key walk
 * underpin the rest. The code under test is static and reaches the store without being handed it,
 * so the state must exist before a call and be disposed after the test.
 */
using System.Globalization;
using Tollvane.Engine.Logging;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the shared static state needs:
/// two of these tests at once would write to the same store.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TollvaneCloudProjectionTests : IDisposable
{
    /// <summary>
    /// A const, because attribute arguments such as the InlineData rows accept nothing else.
    /// </summary>
    private const long Seed = 1_766_000_000;

    private readonly CloudSaveState _state = new();

    public void Dispose() => _state.Dispose();

    [Fact]
    public void The_managed_keys_come_in_their_fixed_order()
    {
        // The length must be set before the walk, or the three UnlockGrid keys at the end of the
        // expected list would not appear.
        _state.Store.SetInt("LengthUnlockGrid", 3);
        var expected = new List<string>
        {
            "TollvaneCloud.board",
            "PlayerCoinsUnit", "PlayerFoodUnit", "PlayerCocaUnit", "PlayerDiamonds",
            "PlayerCoins", "PlayerFood", "PlayerCoca",
            "PlayerNumberTurnSpin",
            "PlayerTimeOnline", "PlayerTimeSpin", "PlayerTimeFreeDiamonds", "PlayerAppearBonus",
            "PlayerMultiRewardCoins", "PlayerTimeDailyQuest", "PlayerAppearCurrency", "PlayerTimeSpeedUp",
            "PlayerLevelRound", "PlayerExp",
            "PlayerLevel", "PlayerHighLevelRound", "PlayerLevelUnlocked", "PlayerTotalTimeSpeedUp",
            "PlayerTotalTimeMultiRewardCoins", "PlayerTotalItemMoving", "LengthUnlockGrid", "RateOpened",
            "PlayerLanguage",
            "ItemStatic-0-0", "ItemStatic-0-1", "ItemStatic-0-2", "ItemStatic-0-3", "ItemStatic-0-4",
            "ItemStatic-1-0", "ItemStatic-1-1", "ItemStatic-1-2", "ItemStatic-1-3", "ItemStatic-1-4",
            "ItemStatic-2-0", "ItemStatic-2-1", "ItemStatic-2-2", "ItemStatic-2-3", "ItemStatic-2-4",
            "ItemStatic-3-0", "ItemStatic-3-1", "ItemStatic-3-2", "ItemStatic-3-3", "ItemStatic-3-4",
        };
        for (int i = 0; i < 30; i++)
        {
            expected.Add("ShopBuyTimeItem-" + Text(i));
            expected.Add("ShopUpgradeTimeItem-" + Text(i));
        }

        expected.AddRange(Enumerable.Range(0, 9).Select(i => "TutorialId-" + Text(i)));
        for (int i = 0; i < 11; i++)
        {
            expected.Add("MissionId-" + Text(i));
            expected.Add("MissionLevel-" + Text(i));
        }

        expected.AddRange(Enumerable.Range(0, 10).Select(i => "EquipmentUpgrade-" + Text(i)));
        expected.AddRange(["UnlockGrid-1", "UnlockGrid-2", "UnlockGrid-3"]);

        var keys = TollvaneCloudProjection.EnumerateManagedPrefKeys().ToList();

        // The count guards the hand-built list itself: 28 named keys, 20 ItemStatic, 60 shop, 9
        // tutorial, 22 mission, 10 equipment and 3 unlock keys make 152.
        Assert.Equal(152, expected.Count);
        Assert.Equal(expected, keys);
        // A second walk, straight over the result, must give the same keys in the same order.
        Assert.Equal(expected, TollvaneCloudProjection.EnumerateManagedPrefKeys());
    }

    /// <summary>
    /// The stored length is clamped to 0..128, so 200 gives 128 keys and -5 gives none. The null
    /// row leaves the key out of the store, which counts as length 0.
    /// </summary>
    [Theory]
    [InlineData(200, 128)]
    [InlineData(128, 128)]
    [InlineData(-5, 0)]
    [InlineData(null, 0)]
    public void The_unlock_grid_keys_follow_the_clamped_stored_length(int? stored, int expected)
    {
        if (stored is { } length)
        {
            _state.Store.SetInt("LengthUnlockGrid", length);
        }

        var unlock = TollvaneCloudProjection.EnumerateManagedPrefKeys()
            .Where(key => key.StartsWith("UnlockGrid-", StringComparison.Ordinal)).ToList();

        Assert.Equal(Enumerable.Range(1, expected).Select(k => "UnlockGrid-" + Text(k)), unlock);
    }

    [Fact]
    public void The_grid_length_is_read_when_the_walk_reaches_the_unlock_keys()
    {
        _state.Store.SetInt("LengthUnlockGrid", 1);
        using var walk = TollvaneCloudProjection.EnumerateManagedPrefKeys().GetEnumerator();
        Assert.True(walk.MoveNext());

        // The walk is lazy and has only yielded its first key here, so it must still pick up the
        // new length. Had it read the length at the start, it would end in EquipmentUpgrade-9 and
        // UnlockGrid-1.
        _state.Store.SetInt("LengthUnlockGrid", 2);
        var rest = new List<string>();
        while (walk.MoveNext())
        {
            rest.Add(walk.Current);
        }

        Assert.Equal(["UnlockGrid-1", "UnlockGrid-2"], rest.TakeLast(2));
    }

    /// <summary>
    /// In the stamped column a bare name means the bucket got the seed as its stamp, and name=1
    /// means it kept its earlier stamp of 1. A stamp that is not a number counts as missing and is
    /// replaced, and a seed of 0 stamps nothing even where there is content. In the row with both
    /// unlock keys the progress comes from LengthUnlockGrid, which is itself a managed key.
    /// </summary>
    [Theory]
    // Keys as name=value (a quoted value is a string); stamped buckets as name=stamp.
    [InlineData("", Seed, "", false)]
    [InlineData("PlayerLanguage=\"en\"", Seed, "settings", true)]
    [InlineData("PlayerCoins=\"5\"", Seed, "wallet", true)]
    [InlineData("PlayerDiamonds=3", Seed, "wallet", true)]
    [InlineData("PlayerTimeSpin=\"t\"", Seed, "timers", true)]
    [InlineData("PlayerExp=4", Seed, "levelState", true)]
    [InlineData("ItemStatic-3-4=2", Seed, "board", true)]
    [InlineData("TollvaneCloud.board=\"{}\"", Seed, "", true)]
    [InlineData("ShopUpgradeTimeItem-29=1", Seed, "shop", true)]
    [InlineData("MissionLevel-10=1", Seed, "missions", true)]
    [InlineData("MissionId-0=1", Seed, "missions", true)]
    // Progress keys travel untimed: there is progress, but no bucket to stamp.
    [InlineData("PlayerLevel=7;TutorialId-0=1", Seed, "", true)]
    [InlineData("PlayerCoins=\"5\";TollvaneCloud.bucket.wallet=\"1\"", Seed, "wallet=1", true)]
    [InlineData("PlayerCoins=\"5\";TollvaneCloud.bucket.wallet=\"garbage\"", Seed, "wallet", true)]
    [InlineData("PlayerCoins=\"5\";PlayerExp=1", 0, "", true)]
    // An unlock key past the stored length is not managed.
    [InlineData("UnlockGrid-2=1;LengthUnlockGrid=1", Seed, "", true)]
    [InlineData("UnlockGrid-2=1", Seed, "", false)]
    public void Seeding_stamps_exactly_the_unstamped_buckets_that_hold_content(
        string keys, long seed, string stamped, bool progress)
    {
        foreach (string entry in keys.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first equals sign, so PlayerCoins="5" becomes the string 5, while
            // PlayerDiamonds=3 becomes an int.
            var (key, value) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            if (value.StartsWith('"'))
            {
                _state.Store.SetString(key, value.Trim('"'));
            }
            else
            {
                _state.Store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
            }
        }

        // Progress is checked before seeding, while the store holds just what the row put there.
        Assert.Equal(progress, TollvaneCloudProjection.HasAnyTrackedProgress());
        TollvaneCloudProjection.SeedLegacyBucketTimestamps(seed);

        // Buckets without a stamp drop out, and the rest are listed in enum order. The stamp is
        // printed only when it differs from the seed.
        var actual = Enum.GetValues<TollvaneCloudBucket>()
            .Where(bucket => TollvaneCloudGateway.ReadBucketTimestamp(bucket) > 0)
            .Select(bucket => TollvaneCloudGateway.ReadBucketTimestamp(bucket) is var stamp && stamp == seed
                ? TollvaneCloudGateway.BucketName(bucket)
                : TollvaneCloudGateway.BucketName(bucket) + "=" + stamp);
        Assert.Equal(stamped, string.Join(' ', actual));
        // Seeding sets values but does not save the store; that is left to the caller.
        Assert.Equal(0, _state.Store.SaveCount);
    }

    /// <summary>
    /// Prefixes are compared with managed keys, not with whatever is in the store: ShopExtra starts
    /// with Shop but is not managed, so the first row finds nothing. One matching prefix is enough,
    /// case counts, and an empty or null list matches nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Shop" }, false)]
    [InlineData(new[] { "ShopBuy", "ItemStatic-" }, true)]
    [InlineData(new[] { "itemstatic-" }, false)]
    [InlineData(new string[0], false)]
    [InlineData(null, false)]
    public void HasAnyPrefKey_matches_managed_keys_by_ordinal_prefix(string[]? prefixes, bool expected)
    {
        _state.Store.SetInt("ItemStatic-1-1", 3);
        _state.Store.SetInt("ShopExtra", 1);

        Assert.Equal(expected, TollvaneCloudProjection.HasAnyPrefKey(prefixes));
    }

    [Fact]
    public void A_reset_leaves_the_store_as_a_device_that_never_played()
    {
        var store = _state.Store;
        store.SetInt("LengthUnlockGrid", 5);
        var managed = TollvaneCloudProjection.EnumerateManagedPrefKeys().ToList();
        // The length key is skipped so that it stays 5. Overwritten with 1, it would leave
        // UnlockGrid-2 to UnlockGrid-5 outside the managed range when the reset runs.
        foreach (string key in managed.Where(key => key != "LengthUnlockGrid"))
        {
            store.SetInt(key, 1);
        }

        foreach (var bucket in Enum.GetValues<TollvaneCloudBucket>())
        {
            TollvaneCloudGateway.SetBucketTimestampRaw(bucket, Seed);
        }

        store.SetString("TollvaneCloud.processedTransactions", "t1;t2");
        store.SetString("TollvaneCloud.processedRedeems", "r1");
        store.SetString("TollvaneCloud.ownerUserId", "owner");
        store.SetInt("TollvaneCloud.schemaVersion", 4);
        store.SetInt("SoundVolume", 7);
        store.Save();

        TollvaneCloudProjection.ResetAccountScopedState();

        // Managed keys and bucket stamps are gone altogether, while the ledgers, the owner and the
        // schema version stay as keys with blank or zero values. SoundVolume belongs to the device
        // rather than the account and keeps its 7.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["TollvaneCloud.processedTransactions"] = "",
                ["TollvaneCloud.processedRedeems"] = "",
                ["TollvaneCloud.ownerUserId"] = "",
                ["TollvaneCloud.schemaVersion"] = "<int 0>",
                ["SoundVolume"] = "<int 7>",
            },
            _state.Values());
        // Proves the setup reached the last unlock key, so the comparison above really covers the
        // whole grid.
        Assert.Contains("UnlockGrid-5", managed);
        Assert.False(TollvaneCloudProjection.HasAnyTrackedProgress());
        Assert.Equal(1, store.SaveCount);
        // There is exactly one reset line, and its stamps are already 0, so it describes the state
        // after clearing.
        Assert.Equal(
            ["[TLV][Cloud] account_reset | cleared; buckets=[wallet=0 board=0 shop=0 missions=0 timers=0 levelState=0 settings=0]"],
            _state.Logged.Messages(LogLevel.Info).Where(line => line.Contains("account_reset", StringComparison.Ordinal)));
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
