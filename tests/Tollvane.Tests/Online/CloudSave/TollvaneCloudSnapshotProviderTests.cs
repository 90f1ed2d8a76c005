/*
 * Tests the provider that turns the local store into a snapshot text and applies such a text back,
 * along with the migration, archiving and ownership rules around it. ProviderBed supplies the
 * store, the clock and the signed-in user; its Seed applies a snapshot, and its Build exports one.
 * Most tests seed a sample, change one thing, then compare the rebuilt text, the raw preferences
 * or the archive files. PlayerData, Preferences and TollvaneCloudGateway are static, so a change
 * made through one of them is seen by the next Build or Seed.
 */
using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Online.CloudSave;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneCloudSnapshotProviderTests : IDisposable
{
    private readonly ProviderBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void An_applied_snapshot_builds_back_to_the_same_text_every_time_whatever_the_clock()
    {
        string full = SnapshotSamples.Full().ToJsonString();

        _bed.Seed(SnapshotSamples.Full());
        string first = _bed.Build();
        // Three days pass between the builds. Equal texts show that the exported times come from
        // the stored stamps and not from the clock.
        _bed.State.Clock.Advance(86_400 * 3);
        string second = _bed.Build();

        Assert.Equal(full, first);
        Assert.Equal(first, second);
        Assert.Equal(245, PlayerData.Diamonds);
        Assert.Equal(37, PlayerData.LevelRound);
    }

    [Fact]
    public void The_in_memory_level_is_exported_when_it_is_ahead_of_its_key()
    {
        _bed.Seed(SnapshotSamples.Full());
        // Set in memory only. The preference key still says 12, so an export of 13 must have come
        // from PlayerData.
        PlayerData.Level = 13;
        PlayerData.LevelRound = 38;

        var built = JsonNode.Parse(_bed.Build())!;

        Assert.Equal(13, built["progress"]!["level"]!.GetValue<int>());
        Assert.Equal(38, built["levelState"]!["levelRound"]!.GetValue<int>());
        // The export reads the newer level but does not write it back to its key.
        Assert.Equal(12, Preferences.GetInt(PlayerData.KeyLevel));
    }

    /// <summary>
    /// This is not a choice of the larger stamp: a remote 5 replaces a local 900. A remote 0 means
    /// no stamp, so the local 900 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 900, 900)]
    [InlineData(5, 900, 5)]
    [InlineData(2000, 900, 2000)]
    public void A_remote_bucket_stamp_above_zero_replaces_the_local_one_even_when_older(long remote, long local, long expected)
    {
        _bed.Seed(SnapshotSamples.Full());
        // Must follow the first Seed, which brings a shop stamp of its own from the sample.
        TollvaneCloudGateway.SetBucketTimestampRaw(TollvaneCloudBucket.Shop, local);

        _bed.Seed(JsonEdits.Apply(SnapshotSamples.Full(), "shop/savedAt=" + remote));

        Assert.Equal(expected, TollvaneCloudGateway.ReadBucketTimestamp(TollvaneCloudBucket.Shop));
    }

    [Fact]
    public void The_unlock_grid_is_written_to_its_one_based_keys()
    {
        // The snapshot counts cells from 0 and the preference keys from 1, so cell 0 goes to
        // UnlockGrid-1 and cell 2 to UnlockGrid-3.
        var snapshot = JsonEdits.Apply(SnapshotSamples.Full(), "progress/unlockGridLength=3;progress/unlockGrid={\"0\":true,\"1\":false,\"2\":true}");

        _bed.Seed(snapshot);

        Assert.Equal(1, Preferences.GetInt("UnlockGrid-1", -1));
        // A locked cell is written as 0. The default of -1 tells that apart from a key that was
        // not written.
        Assert.Equal(0, Preferences.GetInt("UnlockGrid-2", -1));
        Assert.Equal(1, Preferences.GetInt("UnlockGrid-3", -1));
        Assert.Equal(3, Preferences.GetInt("LengthUnlockGrid"));
        Assert.False(Preferences.HasKey("UnlockGrid-0"));
    }

    /// <summary>
    /// Timers and settings do not count, even when stamped, but a shop stamp alone does. A board
    /// cell of 0 counts, while -1 or a text does not. Wallet amounts arrive as text and must parse
    /// to more than zero, so 0.5 counts and -3 or abc do not. Empty text, the flat int_values shape
    /// and a repeated property name give false rather than an error.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("{}", false)]
    [InlineData("{\"timers\":{\"savedAt\":99,\"numberTurnSpin\":3},\"settings\":{\"savedAt\":5,\"language\":\"fr\"}}", false)]
    [InlineData("{\"processedRedeems\":[\"r1\"]}", true)]
    [InlineData("{\"board\":{\"cells\":{\"0-0\":-1,\"1-0\":0}}}", true)]
    [InlineData("{\"board\":{\"cells\":{\"0-0\":-1,\"1-0\":\"x\"}}}", false)]
    [InlineData("{\"wallet\":{\"coins\":\"0.5\"}}", true)]
    [InlineData("{\"wallet\":{\"coins\":\"-3\",\"food\":\"abc\"}}", false)]
    [InlineData("{\"progress\":{\"level\":1,\"levelUnlocked\":\"2\"}}", true)]
    [InlineData("{\"progress\":{\"unlockGrid\":{\"0\":false,\"1\":1}}}", true)]
    [InlineData("{\"shop\":{\"savedAt\":1}}", true)]
    [InlineData("{\"int_values\":{\"PlayerLevel\":9},\"string_values\":{}}", false)]
    [InlineData("{\"a\":1,\"a\":2}", false)]
    public void Persistable_data_is_any_sign_of_play_outside_timers_and_settings(string snapshot, bool expected)
    {
        Assert.Equal(expected, _bed.Provider.HasPersistableData(snapshot));
    }

    /// <summary>
    /// Unlike empty text, these throw: the first is cut off, and the second is valid JSON whose
    /// root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1]")]
    public void Persistable_data_of_unreadable_text_is_an_error(string snapshot)
    {
        var error = Assert.Throws<InvalidOperationException>(() => _bed.Provider.HasPersistableData(snapshot));
        Assert.Equal("HasPersistableData could not parse the snapshot.", error.Message);
    }

    [Fact]
    public void A_fresh_store_exports_a_snapshot_without_progress()
    {
        string built = _bed.Build();

        Assert.False(_bed.Provider.HasPersistableData(built));
        Assert.Equal(SnapshotSamples.Owner, TollvaneCloudGateway.ReadOwnerUserId());
    }

    [Fact]
    public void Signing_in_as_a_second_account_archives_the_first_and_exports_an_empty_save()
    {
        _bed.Seed(SnapshotSamples.Full());
        // Only the signed-in user changes; the store still names the first account. The next
        // export must notice the mismatch, archive the old data and reset before it builds.
        _bed.UserId = "second-account-55";

        var built = JsonNode.Parse(_bed.Build())!.AsObject();

        // The archive uses preference key names such as PlayerDiamonds, not the snapshot's
        // wallet/diamonds.
        Assert.Contains(ArchivedTexts(SnapshotSamples.Owner), text => text.Contains("\"PlayerDiamonds\":245", StringComparison.Ordinal));
        Assert.Equal("second-account-55", built["ownerUserId"]!.GetValue<string>());
        // Empty ledgers keep the first account's purchases and gift codes from counting as used by
        // the second.
        Assert.Empty(built["processedTransactions"]!.AsArray());
        Assert.Empty(built["processedRedeems"]!.AsArray());
        Assert.False(_bed.Provider.HasPersistableData(built.ToJsonString()));
    }

    [Fact]
    public void An_apply_onto_another_owners_store_then_an_export_keeps_the_applied_data()
    {
        _bed.UserId = "previous-owner-01";
        _bed.Seed(JsonEdits.Apply(SnapshotSamples.Full("previous-owner-01"), "wallet/diamonds=3"));
        _bed.UserId = SnapshotSamples.Owner;

        // The store still belongs to previous-owner-01 here, so the apply has to archive that data
        // and take over the owner key as well. If the old owner stayed, the export below would see
        // a foreign store and clear what was just applied.
        _bed.Seed(SnapshotSamples.Full());

        Assert.Equal(SnapshotSamples.Owner, TollvaneCloudGateway.ReadOwnerUserId());
        Assert.Equal(SnapshotSamples.Full().ToJsonString(), _bed.Build());
        // The comma after the 3 keeps a longer number such as 30 from matching.
        Assert.Contains(ArchivedTexts("previous-owner-01"), text => text.Contains("\"PlayerDiamonds\":3,", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_at_the_third_bucket_write_leaves_the_store_as_it_was()
    {
        // Differs from the full sample in the wallet, the board, the shop and a ledger, so a write
        // left behind by the failed apply would show in the comparison.
        var before = JsonEdits.Apply(SnapshotSamples.Full(), "wallet/diamonds=7;board/cells/0-0=30;shop/buyCounts/0=99;processedRedeems=[\"old\"]");
        _bed.Seed(before);
        var values = _bed.Values();
        // Fails when the shop's stamp key is written, by which time the apply is already part way
        // through.
        var faulty = new FaultyPreferenceStore(_bed.Store, TollvaneCloudGateway.BucketTimestampKey(TollvaneCloudBucket.Shop));
        Preferences.Store = faulty;

        var error = Assert.Throws<IOException>(() => _bed.Seed(SnapshotSamples.Full()));

        // Confirms that the planted fault fired, and not some other IOException.
        Assert.True(faulty.Failed, error.Message);
        // The real store goes back first, so that the checks read through it and not through the
        // faulty wrapper.
        Preferences.Store = _bed.Store;
        Assert.Equal(values, _bed.Values());
        Assert.Equal(before.ToJsonString(), _bed.Build());
        // The depth counter has to return to zero on the failure path too.
        Assert.Equal(0, TollvaneCloudGateway.ProjectionDepth);
    }

    [Fact]
    public void An_apply_reloads_the_player_state_and_asks_the_board_to_rebuild()
    {
        var board = new FakeCloudBoard();
        TollvaneCloudGateway.Board = board;

        _bed.Seed(SnapshotSamples.Full());

        // One apply asks for one rebuild. The player state is reloaded without a call to
        // PlayerData.Load here, and the applied data does not count as a local change waiting to
        // be sent.
        Assert.Equal(1, board.ReloadRequests);
        Assert.Equal(12, PlayerData.Level);
        Assert.Equal(4, TollvaneCloudGateway.ReadSchemaVersion());
        Assert.False(TollvaneCloudGateway.IsDirtyPending);
    }

    [Fact]
    public void A_busy_board_refuses_both_export_and_apply_and_nothing_changes()
    {
        _bed.Seed(SnapshotSamples.Full());
        var values = _bed.Values();
        TollvaneCloudGateway.Board = new FakeCloudBoard { CanCommitBoard = false };

        var build = Assert.Throws<InvalidOperationException>(() => _bed.Build());
        // A sample with a different ledger, so an apply that got through would alter the values
        // compared below.
        var apply = Assert.Throws<InvalidOperationException>(() => _bed.Seed(SnapshotSamples.Full(ledgerEntries: 1)));

        // The export wraps the code in its own sentence, while the apply throws the bare code.
        Assert.Equal("BuildSnapshot failed: BOARD_TRANSACTION_BUSY", build.Message);
        Assert.Equal("BOARD_TRANSACTION_BUSY", apply.Message);
        Assert.Equal(values, _bed.Values());
    }

    [Fact]
    public void Without_a_signed_in_user_or_an_owner_the_export_fails_with_the_owner_code()
    {
        // The store is fresh, so with no user there is no stored owner to fall back on either.
        _bed.UserId = "";

        var error = Assert.Throws<InvalidOperationException>(() => _bed.Build());

        Assert.Equal("BuildSnapshot failed: SNAPSHOT_OWNER", error.Message);
        Assert.Contains(_bed.State.LogSink.Entries, entry => entry.Message.Contains("build_snapshot_failed | SNAPSHOT_OWNER", StringComparison.Ordinal));
    }

    [Fact]
    public void An_older_payload_is_archived_exactly_as_it_came_and_a_current_one_is_not()
    {
        string version3 = SnapshotSamples.Version3(null).ToJsonString();
        string version4 = SnapshotSamples.Full().ToJsonString();

        // The current version goes first, while the recovery folder is still empty, so that the
        // file found later can only come from the older payload.
        _bed.Provider.MigrateSnapshot(version4);
        Assert.Empty(_bed.RecoveryFiles());
        string migrated = _bed.Provider.MigrateSnapshot(version3)!;

        // The archive is named by the hash of the payload text and holds that text unchanged, not
        // the migrated form.
        Assert.Equal(version3, File.ReadAllText(Path.Combine(_bed.OwnerFolder(SnapshotSamples.Owner), TollvaneBoardStore.Hash(version3) + ".json")));
        Assert.Equal(4, JsonNode.Parse(migrated)!["schemaVersion"]!.GetValue<int>());
    }

    [Fact]
    public void The_first_export_of_an_old_store_stamps_its_buckets_with_the_current_time()
    {
        // Looks like a store from before bucket stamps: values, but no stamps and no schema
        // version. Load then brings PlayerData in line with the keys.
        Preferences.SetInt(PlayerData.KeyDiamonds, 50);
        Preferences.SetInt("ShopBuyTimeItem-3", 2);
        PlayerData.Load();

        var built = JsonNode.Parse(_bed.Build())!;

        long now = CloudTestState.StartSeconds;
        Assert.Equal(now, built["wallet"]!["savedAt"]!.GetValue<long>());
        Assert.Equal(now, built["shop"]!["savedAt"]!.GetValue<long>());
        // No timer key was set, so this bucket has no content and stays unstamped.
        Assert.Equal(0, built["timers"]!["savedAt"]!.GetValue<long>());
        Assert.Equal(now, built["savedAt"]!.GetValue<long>());
        Assert.Equal(4, TollvaneCloudGateway.ReadSchemaVersion());
    }

    [Fact]
    public void A_payload_the_codec_rejects_writes_and_archives_nothing()
    {
        _bed.Seed(SnapshotSamples.Full());
        string built = _bed.Build();
        string[] archives = _bed.RecoveryFiles();
        var fuzzer = new SnapshotFuzzer(SnapshotSamples.Full(), seed: 99);
        int rejected = 0;
        for (int round = 0; round < 300; round++)
        {
            var (_, text) = fuzzer.Next(round);
            // Some altered payloads are still valid, and applying one would rightly change the
            // store, so they are skipped.
            if (TollvaneSnapshotCodecFuzzTests.Outcome(text) == "ok")
            {
                continue;
            }

            rejected++;
            Assert.ThrowsAny<Exception>(() => _bed.Provider.ApplySnapshot(text));
            Assert.Equal(built, _bed.Build());
            Assert.Equal(archives, _bed.RecoveryFiles());
        }

        // Keeps the test from passing on an empty loop: more than 200 of the 300 payloads must
        // really have been rejected.
        Assert.True(rejected > 200, rejected + " rejected");
    }

    private IEnumerable<string> ArchivedTexts(string owner) =>
        Directory.GetFiles(_bed.OwnerFolder(owner), "*.json").Select(File.ReadAllText);
}
