/*
 * Checks the round trip of the board between its JSON record and the older style of one integer
 * key per cell. Write validates a record, stores it as text under PrefKey and mirrors the levels
 * into the ItemStatic keys. Read returns the stored record, or rebuilds a board from those cell
 * keys when the record is absent or unreadable; in the unreadable case it also archives the text
 * and logs one error. Read changes no key, so a bad record stays in place until the next Write.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Online.CloudSave;

[Collection(StaticStateCollection.Name)]
public sealed class TollvaneBoardStoreReadWriteTests : IDisposable
{
    private const string Owner = "owner-1";

    /// <summary>
    /// Cell names are column-row and run row by row, from "0-0" to "3-4", with -1 for an empty cell
    /// or no box. The text is compared exactly, so a change in member order fails the test.
    /// </summary>
    private const string FreshText =
        "{\"cells\":{\"0-0\":-1,\"1-0\":-1,\"2-0\":-1,\"3-0\":-1,\"0-1\":-1,\"1-1\":-1,\"2-1\":-1,\"3-1\":-1," +
        "\"0-2\":-1,\"1-2\":-1,\"2-2\":-1,\"3-2\":-1,\"0-3\":-1,\"1-3\":-1,\"2-3\":-1,\"3-3\":-1," +
        "\"0-4\":-1,\"1-4\":-1,\"2-4\":-1,\"3-4\":-1}," +
        "\"boxes\":{\"0-0\":-1,\"1-0\":-1,\"2-0\":-1,\"3-0\":-1,\"0-1\":-1,\"1-1\":-1,\"2-1\":-1,\"3-1\":-1," +
        "\"0-2\":-1,\"1-2\":-1,\"2-2\":-1,\"3-2\":-1,\"0-3\":-1,\"1-3\":-1,\"2-3\":-1,\"3-3\":-1," +
        "\"0-4\":-1,\"1-4\":-1,\"2-4\":-1,\"3-4\":-1},\"pending\":[]}";

    private readonly CloudSaveState _state = new();

    public void Dispose() => _state.Dispose();

    [Fact]
    public void With_no_record_and_no_cell_keys_the_board_is_empty_and_nothing_is_stored()
    {
        var record = TollvaneBoardStore.Read();

        Assert.Equal(BoardNotation.Empty, BoardNotation.Cells(record));
        Assert.Empty(record["pending"]!.AsArray());
        Assert.Empty(_state.Values());

        TollvaneBoardStore.Write(record);
        Assert.Equal(FreshText, _state.Store.GetString(TollvaneBoardStore.PrefKey));
        // Write sets keys but does not ask the store to save, so a caller that needs the board on
        // disk has to save by itself.
        Assert.Equal(0, _state.Store.SaveCount);
    }

    [Fact]
    public void Without_a_record_the_cell_keys_give_the_board_column_and_row_as_named()
    {
        // The first number is the column and the second the row, so "2-4" is the third cell of the
        // last row. Swapping them would ask for a row 4 in a board four columns wide.
        _state.Store.SetInt("ItemStatic-2-4", 9);
        _state.Store.SetInt("ItemStatic-0-1", 3);
        _state.Store.SetInt("ItemStatic-3-0", 30);

        var record = TollvaneBoardStore.Read();

        Assert.Equal(". . . 30 / 3 . . . / . . . . / . . . . / . . 9 .", BoardNotation.Cells(record));
        Assert.False(_state.Store.HasKey(TollvaneBoardStore.PrefKey));
    }

    [Fact]
    public void Write_stores_compact_text_and_mirrors_every_cell_and_Read_returns_it()
    {
        // The extra member and the empty origin show that Write and Read carry a record whole,
        // including members that validation has no rule for.
        var record = TollvaneBoardStoreValidationTests.Edited("note=\"kept\";pending/0/origin=\"\"");

        TollvaneBoardStore.Write(record);

        string text = _state.Store.GetString(TollvaneBoardStore.PrefKey);
        Assert.Equal(record.ToJsonString(), text);
        Assert.DoesNotContain(' ', text);
        Assert.Equal(2, _state.Store.GetInt("ItemStatic-1-0"));
        // The cell is "10b1" in the fixture, but its key holds only the level. The box kind lives
        // in the record alone and is lost when a board is rebuilt from keys.
        Assert.Equal(10, _state.Store.GetInt("ItemStatic-1-2"));
        Assert.Equal(-1, _state.Store.GetInt("ItemStatic-3-4"));
        Assert.Equal(0, _state.Store.SaveCount);
        Assert.True(JsonNode.DeepEquals(record, TollvaneBoardStore.Read()));
        Assert.Equal("kept", TollvaneBoardStore.Read()["note"]!.GetValue<string>());
    }

    [Fact]
    public void A_failed_write_changes_no_key()
    {
        TollvaneBoardStore.Write(BoardNotation.Record("1 2 3 4 / 5 . . . / . . . . / . . . . / . . . .", "7@x"));
        var before = _state.Values();

        var bad = BoardNotation.Record("9 9 9 9 / 9 9 9 9 / . . . . / . . . . / . . . .");
        // Box kinds run from -1 to 2, and "3-4" is the last box in order. The cells before it are
        // valid, so a Write that stored values while still checking would already have changed
        // keys.
        bad["boxes"]!["3-4"] = 3;
        Assert.Equal("BOARD_BOX", Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Write(bad)).Message);

        Assert.Equal(before, _state.Values());
    }

    [Theory]
    [InlineData("", "BOARD_JSON")]
    [InlineData("{", "BOARD_JSON")]
    [InlineData("[]", "BOARD_JSON")]
    [InlineData("null", "BOARD_JSON")]
    [InlineData("nineteen", "BOARD_SIZE cells=19 members")]
    [InlineData("box7", "BOARD_BOX boxes.2-4=7")]
    [InlineData("repeated", "BOARD_JSON")]
    public void An_unreadable_record_is_archived_and_the_board_comes_back_from_its_cell_keys(string stored, string code)
    {
        // The edits are made on text because a JsonObject cannot hold a repeated name. Replace
        // acts on all matches, so "nineteen" shortens both maps and the error names cells, which
        // is checked first. The "box7" pattern runs up to "pending" so that it matches in boxes
        // only.
        string text = stored switch
        {
            "nineteen" => BoardNotation.Record(BoardNotation.Empty, "5b2@undelivered_box").ToJsonString().Replace("\"0-0\":-1,", "", StringComparison.Ordinal),
            "box7" => BoardNotation.Record(BoardNotation.Empty).ToJsonString().Replace("\"2-4\":-1,\"3-4\":-1},\"pending\"", "\"2-4\":7,\"3-4\":-1},\"pending\"", StringComparison.Ordinal),
            "repeated" => BoardNotation.Record(BoardNotation.Empty).ToJsonString().Replace("\"1-0\":-1", "\"1-0\":-1,\"1-0\":4", StringComparison.Ordinal),
            _ => stored,
        };
        _state.Store.SetString("TollvaneCloud.ownerUserId", Owner);
        _state.Store.SetString(TollvaneBoardStore.PrefKey, text);
        _state.Store.SetInt("ItemStatic-0-0", 6);
        _state.Store.SetInt("ItemStatic-3-1", 2);
        var before = _state.Values();

        var record = TollvaneBoardStore.Read();

        // The cell keys hold the last board written or played, so closed boxes come back as cars.
        Assert.Equal("6 . . . / . . . 2 / . . . . / . . . . / . . . .", BoardNotation.Cells(record));
        Assert.Empty(record["pending"]!.AsArray());

        string name = Sha256Hex(text) + ".json";
        string archive = Path.Combine(Sha256Hex("com.tollvane.game:" + Owner), name);
        Assert.Equal([archive], _state.RecoveryFiles());
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(Path.Combine(_state.RecoveryPath, archive)));
        Assert.Equal(["[TLV][Board] board record unreadable: " + code + " archived=" + name], _state.Logged.Messages(LogLevel.Error));
        // Read has archived and logged, but the unreadable text and the cell keys are as they
        // were.
        Assert.Equal(before, _state.Values());

        // The recovered board must be fit to store: with all 20 cells usable and levels 6 and 2
        // within 30, Repair has nothing to move, and Write replaces the bad text.
        TollvaneBoardStore.Write(TollvaneBoardStore.Repair(record, 20, 30));
        Assert.Equal(record.ToJsonString(), _state.Store.GetString(TollvaneBoardStore.PrefKey));
    }

    [Fact]
    public void Starting_a_hundred_times_on_the_same_bad_text_leaves_one_archive()
    {
        _state.Store.SetString(TollvaneBoardStore.PrefKey, "{\"cells\":");

        // The bad text stays stored, so each Read archives it again, under the same hash and
        // therefore in the same file.
        for (int start = 0; start < 100; start++)
        {
            TollvaneBoardStore.Read();
        }

        Assert.Single(_state.RecoveryFiles());
    }

    [Fact]
    public void When_the_archive_cannot_be_written_the_board_still_comes_back()
    {
        Directory.CreateDirectory(_state.DataPath);
        // A plain file at the folder's path makes creating the folder fail, whatever rights the
        // test runs with.
        File.WriteAllText(_state.RecoveryPath, "a plain file where the folder should be");
        _state.Store.SetString(TollvaneBoardStore.PrefKey, "{");
        _state.Store.SetInt("ItemStatic-1-0", 12);

        var record = TollvaneBoardStore.Read();

        Assert.Equal(". 12 . . / . . . . / . . . . / . . . . / . . . .", BoardNotation.Cells(record));
        string line = Assert.Single(_state.Logged.Messages(LogLevel.Error));
        // The exact type is the platform's (a file where a folder should be); only its name is logged.
        Assert.Matches(@"^\[TLV\]\[Board\] board record unreadable: BOARD_JSON archive_failed=\w+Exception$", line);
        // No archive exists in this case, so the stored text is the only copy left and Read must
        // not clear it.
        Assert.Equal("{", _state.Store.GetString(TollvaneBoardStore.PrefKey));
    }

    /// <summary>
    /// Computes the digest apart from TollvaneBoardStore.Hash, so an error in that method cannot
    /// also slip into the expected names. The archive tests use it too.
    /// </summary>
    internal static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
