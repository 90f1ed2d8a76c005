/*
 * Pins the rules of TollvaneSnapshotCodec: Validate on an edited tree, Parse on raw text, and
 * Normalize on text together with the signed-in owner. Most tests take a document from
 * SnapshotSamples, change it and compare the exact message of the InvalidDataException, so the
 * code strings are part of the contract. Normalize returns version 4; it converts version 3
 * documents and the older projections made of int_values and string_values, and refuses what it
 * can't tie to the signed-in owner.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Online.CloudSave;

public sealed class TollvaneSnapshotCodecTests
{
    /// <summary>
    /// Has to stay a constant, because attribute arguments such as those of InlineData accept
    /// nothing else.
    /// </summary>
    private const string Owner = SnapshotSamples.Owner;

    /// <summary>
    /// Each row edits the sound sample: a path with slashes, "=", then a JSON value or
    /// &lt;delete&gt;, with ";" between edits. A number in a path is a member name in unlockGrid
    /// and an index in processedRedeems. The tutorials row with two edits deletes one key and adds
    /// another, so the number of entries stays the same and the key "x" is what fails.
    /// </summary>
    [Theory]
    [InlineData("progress/levelUnlocked=31", "SNAPSHOT_PROGRESS")]
    [InlineData("progress/levelUnlocked=0", "SNAPSHOT_PROGRESS")]
    [InlineData("progress/level=0", "SNAPSHOT_PROGRESS")]
    [InlineData("levelState/levelRound=0", "SNAPSHOT_PROGRESS")]
    [InlineData("progress/unlockGridLength=129", "SNAPSHOT_UNLOCK_LENGTH")]
    [InlineData("progress/unlockGridLength=127", "SNAPSHOT_MAP_SIZE")]
    [InlineData("progress/unlockGrid/5=1", "SNAPSHOT_BOOLEAN")]
    [InlineData("progress/tutorials/3=<delete>;progress/tutorials/x=1", "SNAPSHOT_INTEGER")]
    [InlineData("progress/tutorials=[1]", "SNAPSHOT_OBJECT_tutorials")]
    [InlineData("wallet/coins=\"1e309\"", "SNAPSHOT_BALANCE")]
    [InlineData("wallet/coins=\"-0.5\"", "SNAPSHOT_BALANCE")]
    [InlineData("wallet/coins=\"1,000\"", "SNAPSHOT_BALANCE")]
    [InlineData("wallet/food=\"NaN\"", "SNAPSHOT_BALANCE")]
    [InlineData("wallet/coca=\"Infinity\"", "SNAPSHOT_BALANCE")]
    [InlineData("wallet/coins=12", "SNAPSHOT_STRING_coins")]
    [InlineData("timers/timeSpin=<delete>", "SNAPSHOT_STRING_timeSpin")]
    [InlineData("wallet/diamonds=-1", "SNAPSHOT_NONNEGATIVE")]
    [InlineData("wallet/diamonds=2147483648", "SNAPSHOT_INTEGER_RANGE")]
    [InlineData("wallet/diamonds=3.0", "SNAPSHOT_INTEGER")]
    [InlineData("wallet/diamonds=1e2", "SNAPSHOT_INTEGER")]
    [InlineData("wallet=<delete>", "SNAPSHOT_OBJECT_wallet")]
    // ";" written as an escape, since the edits themselves are split on it.
    [InlineData("processedRedeems/1=\"a\\u003bb\"", "SNAPSHOT_LEDGER_KEY")]
    [InlineData("processedRedeems/1=\"  \"", "SNAPSHOT_LEDGER_KEY")]
    [InlineData("processedRedeems/1=\"redeem-000000\"", "SNAPSHOT_LEDGER_KEY")]
    [InlineData("processedTransactions/0=7", "SNAPSHOT_LEDGER_KEY")]
    [InlineData("processedTransactions={}", "SNAPSHOT_LEDGER")]
    [InlineData("schemaVersion=3", "SNAPSHOT_VERSION")]
    [InlineData("schemaVersion=<delete>", "SNAPSHOT_INTEGER")]
    [InlineData("ownerUserId=\"\"", "SNAPSHOT_OWNER")]
    [InlineData("ownerUserId=5", "SNAPSHOT_OWNER")]
    [InlineData("savedAt=-1", "SNAPSHOT_TIMESTAMP")]
    [InlineData("savedAt=9223372036854775808", "SNAPSHOT_TIMESTAMP")]
    [InlineData("shop/savedAt=1e2", "SNAPSHOT_TIMESTAMP")]
    [InlineData("missions/savedAt=3.0", "SNAPSHOT_TIMESTAMP")]
    [InlineData("board/savedAt=\"5\"", "SNAPSHOT_TIMESTAMP")]
    [InlineData("shop/buyCounts/29=<delete>", "SNAPSHOT_MAP_SIZE")]
    [InlineData("missions/values/0=-3", "SNAPSHOT_NONNEGATIVE")]
    [InlineData("board/boxes/0-0=3", "BOARD_BOX")]
    [InlineData("board/pending=[5]", "BOARD_PENDING")]
    public void A_broken_snapshot_fails_with_the_code_of_its_first_broken_rule(string edits, string code)
    {
        // Many rows sit just past a limit: 2147483648 is one above the largest int,
        // 9223372036854775808 one above the largest long, and "1e309" is beyond the range of a
        // double. The values 3.0 and 1e2 are whole numbers but are still refused, so the way an
        // integer is written counts, not just its value.
        var root = JsonEdits.Apply(SnapshotSamples.Full(), edits);

        // The order of the checks matters. With unlockGridLength=129 the grid has the wrong number
        // of entries too, yet the length code is expected; with 127 the length is allowed and the
        // entry count fails. Moving a check inside Validate can change which code comes out.
        Assert.Equal(code, Assert.Throws<InvalidDataException>(() => TollvaneSnapshotCodec.Validate(root)).Message);
    }

    /// <summary>
    /// The accepted side of the limits: level 30 where 31 fails, "1e308" where "1e309" fails, and
    /// the largest long as a timestamp. Balances may carry spaces, a sign or an exponent. A grid
    /// length of 0 needs the empty grid beside it, or the entry count would not match.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("progress/levelUnlocked=30")]
    [InlineData("wallet/coins=\"1e308\"")]
    [InlineData("wallet/coins=\" -0 \";wallet/food=\"+2.5E3\"")]
    [InlineData("savedAt=9223372036854775807")]
    [InlineData("progress/unlockGridLength=0;progress/unlockGrid={}")]
    [InlineData("board/note=\"kept\";extra={\"a\":[1]}")]
    public void A_sound_snapshot_passes_unchanged(string edits)
    {
        var root = JsonEdits.Apply(SnapshotSamples.Full(), edits);
        // Text taken before and after shows that Validate only reads: members it has no rule for,
        // such as board/note and extra, stay in the tree, and balances keep their spelling.
        string before = root.ToJsonString();

        TollvaneSnapshotCodec.Validate(root);

        Assert.Equal(before, root.ToJsonString());
    }

    [Theory]
    [InlineData("{\"schemaVersion\":4,\"schemaVersion\":4}")]
    [InlineData("{\"wallet\":{},\"wallet\":{}}")]
    [InlineData("{\"board\":{\"cells\":{\"0-0\":1,\"0-0\":2}}}")]
    [InlineData("{\"board\":{\"pending\":[{\"id\":\"a\",\"\\u0069d\":\"b\"}]}}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("{\"a\":NaN}")]
    [InlineData("{\"a\":1,}")]
    public void Parse_raises_the_parsers_error_for_repeated_names_and_non_objects(string text)
    {
        // ThrowsAny is needed because System.Text.Json raises a type derived from JsonException,
        // which the exact match of Assert.Throws would reject.
        Assert.ThrowsAny<JsonException>(() => TollvaneSnapshotCodec.Parse(text));
    }

    [Fact]
    public void Parse_keeps_the_readers_depth_limit_and_dates_as_strings()
    {
        // 10,000 nested arrays are far beyond the reader's default limit of 64 levels.
        string deep = "{\"a\":" + new string('[', 10_000) + new string(']', 10_000) + "}";
        Assert.ThrowsAny<JsonException>(() => TollvaneSnapshotCodec.Parse(deep));

        var root = TollvaneSnapshotCodec.Parse("{\"t\":\"2026-12-24T21:00:00Z\"}");
        Assert.Equal(JsonValueKind.String, root["t"]!.GetValueKind());
    }

    [Fact]
    public void A_compact_snapshot_above_512_KiB_is_too_large()
    {
        // The limit is 524,288 bytes, so at 40,000 entries a little over 13 bytes each is enough
        // to pass it.
        var root = SnapshotSamples.Full(ledgerEntries: 40_000);

        Assert.Equal("SNAPSHOT_TOO_LARGE", Assert.Throws<InvalidDataException>(() => TollvaneSnapshotCodec.Validate(root)).Message);
    }

    /// <summary>
    /// The columns are version, owner in the payload, signed-in owner and expected code, where null
    /// means accepted. A missing signed-in owner is refused even for version 3, and an unsupported
    /// version is refused even when both owners match.
    /// </summary>
    [Theory]
    // Version 3 without an owner is adopted; the same document marked 4 is not.
    [InlineData(3, null, Owner, null)]
    [InlineData(4, null, Owner, "SNAPSHOT_OWNER_MISSING")]
    [InlineData(4, "", Owner, "SNAPSHOT_OWNER_MISSING")]
    [InlineData(3, "someone-else", Owner, "SNAPSHOT_OWNER")]
    [InlineData(4, "someone-else", Owner, "SNAPSHOT_OWNER")]
    [InlineData(4, Owner, "", "SNAPSHOT_OWNER")]
    [InlineData(3, null, null, "SNAPSHOT_OWNER")]
    [InlineData(5, Owner, Owner, "SNAPSHOT_VERSION_UNSUPPORTED")]
    [InlineData(1, Owner, Owner, "SNAPSHOT_VERSION_UNSUPPORTED")]
    public void Normalize_ties_the_payload_to_the_signed_in_owner(int version, string? payloadOwner, string? signedIn, string? code)
    {
        // All rows start from the same document and differ only in version and owners, so a
        // different result can only come from those.
        var root = SnapshotSamples.Version3(payloadOwner);
        root["schemaVersion"] = version;
        string text = root.ToJsonString();

        if (code is null)
        {
            // Only the adoption row gets here. Its payload names no owner, so the id in the result
            // must have come from signedIn.
            Assert.Equal(signedIn, TollvaneSnapshotCodec.Normalize(text, signedIn)["ownerUserId"]!.GetValue<string>());
        }
        else
        {
            Assert.Equal(code, Assert.Throws<InvalidDataException>(() => TollvaneSnapshotCodec.Normalize(text, signedIn)).Message);
        }
    }

    [Fact]
    public void A_legacy_projection_of_another_owner_is_still_refused_when_nobody_is_signed_in()
    {
        // Both value maps are present, so the shape rule is met and the null owner is what
        // decides.
        string legacy = "{\"int_values\":{},\"string_values\":{}}";

        Assert.Equal("SNAPSHOT_OWNER", Assert.Throws<InvalidDataException>(() => TollvaneSnapshotCodec.Normalize(legacy, null)).Message);
    }

    [Fact]
    public void A_valid_version_4_snapshot_normalises_to_itself()
    {
        var full = SnapshotSamples.Full();

        // Compares text, so the order of members and the spelling of numbers have to survive as
        // well.
        Assert.Equal(full.ToJsonString(), TollvaneSnapshotCodec.Normalize(full.ToJsonString(), Owner).ToJsonString());
    }

    [Fact]
    public void Version_3_loses_its_boxes_and_pending_items_and_its_zero_levels_become_one()
    {
        // In version 4 a level of 0 is refused with SNAPSHOT_PROGRESS. Version 3 documents may
        // hold it, so Normalize raises these four fields to 1 instead of refusing the save. Boxes
        // are reset to -1, while the pending list is emptied.
        var root = JsonEdits.Apply(SnapshotSamples.Version3(null), "progress/level=0;progress/highLevelRound=0;progress/levelUnlocked=0;levelState/levelRound=0");

        var normalized = TollvaneSnapshotCodec.Normalize(root.ToJsonString(), Owner);

        var board = normalized["board"]!;
        Assert.All(board["boxes"]!.AsObject(), member => Assert.Equal(-1, member.Value!.GetValue<int>()));
        Assert.Empty(board["pending"]!.AsArray());
        Assert.Equal(1, normalized["progress"]!["level"]!.GetValue<int>());
        Assert.Equal(1, normalized["progress"]!["highLevelRound"]!.GetValue<int>());
        Assert.Equal(1, normalized["progress"]!["levelUnlocked"]!.GetValue<int>());
        Assert.Equal(1, normalized["levelState"]!["levelRound"]!.GetValue<int>());
        Assert.Equal(4, normalized["schemaVersion"]!.GetValue<int>());
    }

    /// <summary>
    /// The last row has both names, but an array in place of int_values is refused like a missing
    /// map.
    /// </summary>
    [Theory]
    [InlineData("{\"int_values\":{}}")]
    [InlineData("{\"string_values\":{}}")]
    [InlineData("{\"schemaVersion\":2,\"int_values\":[],\"string_values\":{}}")]
    public void A_legacy_projection_needs_both_value_maps(string legacy)
    {
        Assert.Equal("SNAPSHOT_LEGACY_SHAPE", Assert.Throws<InvalidDataException>(() => TollvaneSnapshotCodec.Normalize(legacy, Owner)).Message);
    }

    [Fact]
    public void A_legacy_projection_with_wallet_keys_only_normalises_to_a_valid_snapshot()
    {
        // Grid keys count from 1 here and from 0 in the snapshot: UnlockGrid-1 with value 1
        // becomes "0":true, and UnlockGrid-2 with value 0 becomes "1":false. ItemStatic-1-0
        // becomes cell "1-0".
        string legacy = """
            {"projectionFormat":1,"ownerUserId":"archived-owner",
             "int_values":{"PlayerDiamonds":40,"PlayerCoinsUnit":2,"LengthUnlockGrid":2,"UnlockGrid-1":1,"UnlockGrid-2":0,"ItemStatic-1-0":6},
             "string_values":{"PlayerFood":"7"}}
            """;

        var snapshot = TollvaneSnapshotCodec.Normalize(legacy, Owner);

        // The projection names "archived-owner", yet the signed-in owner replaces it; a version 3
        // or 4 payload naming someone else is refused instead.
        Assert.Equal(Owner, snapshot["ownerUserId"]!.GetValue<string>());
        var wallet = snapshot["wallet"]!;
        Assert.Equal(40, wallet["diamonds"]!.GetValue<int>());
        // Values absent from the projection get defaults: 0 for the unit, "0" for the balance,
        // "en" for the language and 1 for the levels, since 0 would break the progress rule.
        Assert.Equal(0, wallet["foodUnit"]!.GetValue<int>());
        Assert.Equal("0", wallet["coins"]!.GetValue<string>());
        Assert.Equal("7", wallet["food"]!.GetValue<string>());
        Assert.Equal("en", snapshot["settings"]!["language"]!.GetValue<string>());
        Assert.Equal("{\"0\":true,\"1\":false}", snapshot["progress"]!["unlockGrid"]!.ToJsonString());
        Assert.Equal(1, snapshot["progress"]!["level"]!.GetValue<int>());
        Assert.Equal(1, snapshot["levelState"]!["levelRound"]!.GetValue<int>());
        var cells = snapshot["board"]!["cells"]!.AsObject();
        Assert.Equal(6, cells["1-0"]!.GetValue<int>());
        // Cells without an ItemStatic entry are written as -1, not left out.
        Assert.Equal(19, cells.Count(cell => cell.Value!.GetValue<int>() == -1));
        // The ledgers must exist as arrays even when the projection has none, because Validate
        // refuses any other shape with SNAPSHOT_LEDGER.
        Assert.Empty(snapshot["processedTransactions"]!.AsArray());
        Assert.Empty(snapshot["processedRedeems"]!.AsArray());
    }

    [Theory]
    [InlineData("\"LengthUnlockGrid\":129", "SNAPSHOT_UNLOCK_LENGTH")]
    [InlineData("\"LengthUnlockGrid\":-1", "SNAPSHOT_UNLOCK_LENGTH")]
    [InlineData("\"LengthUnlockGrid\":\"2\"", "SNAPSHOT_INTEGER")]
    [InlineData("\"PlayerDiamonds\":\"40\"", "SNAPSHOT_INTEGER")]
    [InlineData("\"MissionId-2\":1.5", "SNAPSHOT_INTEGER")]
    public void Legacy_values_keep_their_type_and_a_wrong_one_is_refused(string member, string code)
    {
        // The member is pasted in as raw JSON, so a quoted "2" or a 1.5 reaches the codec as
        // written and has to be refused, not converted or rounded.
        string legacy = "{\"int_values\":{" + member + "},\"string_values\":{}}";

        Assert.Equal(code, Assert.Throws<InvalidDataException>(() => TollvaneSnapshotCodec.Normalize(legacy, Owner)).Message);
    }
}
