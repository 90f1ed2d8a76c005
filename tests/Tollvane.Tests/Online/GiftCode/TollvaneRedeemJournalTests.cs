/*
 * Pins down how the redeem journal keeps a receipt on disk for each grant and how its recovery
 * turns open receipts into diamonds just once. A receipt is open while its ".json" file exists and
 * closed when only the ".committed" file is left. Tests create receipts with Record or write them
 * straight to disk, call Recover for one run, then read the wallet, the ledger and the file names.
 */
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;

namespace Tollvane.Tests.Online.GiftCode;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneRedeemJournalTests : IDisposable
{
    private readonly GiftCodeTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static string Receipt(string key) => TollvaneRedeemJournal.PathFor(key);

    /// <summary>
    /// Both halves matter: a plain file still present beside the committed one would leave the
    /// receipt open.
    /// </summary>
    private static bool Committed(string key) => File.Exists(Receipt(key) + ".committed") && !File.Exists(Receipt(key));

    private void Recover()
    {
        // Tick runs a recovery only after the retry interval, so the clock moves by exactly that
        // much and each call makes one run.
        _bed.Sdk.Host.Step(TollvaneRedeemJournal.RetryIntervalSeconds);
        TollvaneRedeemJournal.Tick();
    }

    [Fact]
    public void A_receipt_is_compact_json_in_the_accounts_folder_and_recording_it_again_changes_nothing()
    {
        TollvaneRedeemJournal.Record("rdm_a", 100);
        TollvaneRedeemJournal.Record("rdm_a", 100);

        string path = Receipt("rdm_a");
        // The account and the key are both hashed into the path: the folder comes from the app id
        // and user id, the file name from the key alone.
        Assert.Equal(Path.Combine(_bed.DataFolder, "tlv-redeem-recovery", TollvaneBoardStore.Hash("com.tollvane.game:user-1"), TollvaneBoardStore.Hash("rdm_a") + ".json"), path);
        // Compared byte for byte, which also rules out a byte order mark, blanks and another order
        // of the properties.
        Assert.Equal("{\"key\":\"rdm_a\",\"diamonds\":100}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        // The same key with the same amount is accepted silently, while another amount for that
        // key is a conflict.
        Assert.Equal("REDEEM_RECEIPT_CONFLICT", Assert.Throws<InvalidDataException>(() => TollvaneRedeemJournal.Record("rdm_a", 101)).Message);

        _bed.SignedIn = false;
        // The folder depends on the signed-in user, so a receipt cannot be recorded without one.
        Assert.Equal("REDEEM_OWNER", Assert.Throws<InvalidOperationException>(() => TollvaneRedeemJournal.Record("rdm_b", 1)).Message);
    }

    [Fact]
    public void A_leftover_temporary_file_is_never_read_and_the_next_recording_replaces_it()
    {
        string path = Receipt("rdm_a");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Cut off inside a property name, like a write that was interrupted.
        File.WriteAllText(path + ".tmp", "{\"key\":\"rdm_a\",\"diam");
        Recover();
        Assert.Equal(0, PlayerData.Diamonds);

        TollvaneRedeemJournal.Record("rdm_a", 100);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(100, TollvaneBoardStore.Integer(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!["diamonds"]));
    }

    [Fact]
    public void Recovery_grants_what_the_ledger_lacks_once_and_only_commits_what_it_holds()
    {
        PlayerData.Diamonds = 10;
        TollvaneRedeemJournal.Record("rdm_held", 100);
        TollvaneRedeemJournal.Record("rdm_missing", 40);
        // Stands for a run that paid rdm_held and stopped before closing its receipt. Recovery may
        // add only the other one: 10 + 40 = 50.
        TollvaneCloudGateway.WriteLedger(TollvaneCloudGateway.ProcessedRedeemsKey, ["rdm_held"]);

        Recover();
        Recover();

        Assert.Equal(50, PlayerData.Diamonds);
        Assert.Equal(50, Tollvane.Engine.Storage.Preferences.GetInt(PlayerData.KeyDiamonds, 0));
        Assert.Equal(["rdm_held", "rdm_missing"], TollvaneCloudGateway.ReadLedger(TollvaneCloudGateway.ProcessedRedeemsKey).Order(StringComparer.Ordinal));
        Assert.True(Committed("rdm_held") && Committed("rdm_missing"));
        // A recovered grant also asks for an immediate cloud save, under its own reason.
        Assert.True(TollvaneCloudGateway.IsImmediatePending);
        Assert.Equal("redeem_receipt_recovered", TollvaneCloudGateway.PendingReason);
    }

    /// <summary>
    /// Each row breaks one rule: the file name must be the hash of the key, the key may not be
    /// empty or contain a semicolon, and the amount must be a positive whole number written without
    /// a fraction and within 32 bits. The last row is well formed, but 2147483000 on top of the
    /// 1000 diamonds held by the test passes 2147483647.
    /// </summary>
    public static TheoryData<string, string> BadReceipts => new()
    {
        // the file's name (before ".json"), its content
        { TollvaneBoardStore.Hash("rdm_other"), "{\"key\":\"rdm_bad\",\"diamonds\":5}" },
        { TollvaneBoardStore.Hash("a;b"), "{\"key\":\"a;b\",\"diamonds\":5}" },
        { TollvaneBoardStore.Hash("rdm_zero"), "{\"key\":\"rdm_zero\",\"diamonds\":0}" },
        { TollvaneBoardStore.Hash("rdm_frac"), "{\"key\":\"rdm_frac\",\"diamonds\":5.0}" },
        { TollvaneBoardStore.Hash("rdm_huge"), "{\"key\":\"rdm_huge\",\"diamonds\":2147483648}" },
        { TollvaneBoardStore.Hash(""), "{\"key\":\"\",\"diamonds\":5}" },
        { TollvaneBoardStore.Hash("rdm_text"), "not json" },
        { TollvaneBoardStore.Hash("rdm_over"), "{\"key\":\"rdm_over\",\"diamonds\":2147483000}" },
    };

    [Theory]
    [MemberData(nameof(BadReceipts))]
    public void A_bad_receipt_is_reported_on_every_run_and_left_while_the_others_are_granted(string name, string content)
    {
        PlayerData.Diamonds = 1000;
        TollvaneRedeemJournal.Record("rdm_good", 7);
        string folder = Path.GetDirectoryName(Receipt("rdm_good"))!;
        string bad = Path.Combine(folder, name + ".json");
        File.WriteAllText(bad, content);

        Recover();
        Recover();

        Assert.Equal(1007, PlayerData.Diamonds);
        Assert.True(Committed("rdm_good"));
        Assert.True(File.Exists(bad));
        // Two runs give two reports for the one bad file, while the good receipt was closed in the
        // first run and paid 7 just once.
        Assert.Equal(2, _bed.Logs.Entries.Count(e => e.Message.StartsWith("[TLV][Cloud] redeem recovery retained: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Another_accounts_receipts_wait_until_it_signs_in_again()
    {
        // Record files the receipt under whoever is signed in, so the user is switched first to
        // place it in user-2's folder.
        _bed.UserId = "user-2";
        TollvaneRedeemJournal.Record("rdm_two", 30);
        _bed.UserId = "user-1";
        Recover();
        Assert.Equal(0, PlayerData.Diamonds);

        _bed.UserId = "user-2";
        Recover();
        Assert.Equal(30, PlayerData.Diamonds);
        // The path is worked out from the current user, so this check is valid only while user-2
        // is signed in.
        Assert.True(Committed("rdm_two"));
    }

    [Fact]
    public void Recovery_waits_five_seconds_between_runs_and_for_a_refused_checkpoint()
    {
        TollvaneRedeemJournal.Record("rdm_a", 5);
        _bed.CheckpointSucceeds = false;
        Recover();
        // Diamonds are granted before the checkpoint, so a refusal leaves them in the wallet and
        // only keeps the receipt open for another run.
        Assert.Equal(5, PlayerData.Diamonds);
        Assert.False(Committed("rdm_a"));

        _bed.CheckpointSucceeds = true;
        // 4.9 seconds is short of the five-second interval, so this Tick does nothing; the next
        // 0.2 make 5.1 and the run goes ahead.
        _bed.Sdk.Host.Step(4.9);
        TollvaneRedeemJournal.Tick();
        Assert.False(Committed("rdm_a"));
        _bed.Sdk.Host.Step(0.2);
        TollvaneRedeemJournal.Tick();
        Assert.True(Committed("rdm_a"));
        // The second run finds the key in the ledger, so it closes the receipt without paying
        // again.
        Assert.Equal(5, PlayerData.Diamonds);
    }
}
