/*
 * Checks the rules a board record must meet and the error raised for the first one it breaks. A
 * test starts from a sound fixture, applies edits through Edited, and passes the result to
 * Validate, which returns the same object or throws InvalidDataException. The exception message is
 * only a short code; BoardRecordError reads the member and the value found from the same
 * exception. Integer is tested by itself with values that did not come from parsed text. Edited
 * also serves the read, write and repair tests, so a change to the fixture reaches them as well.
 */
using System.Text.Json.Nodes;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Online.CloudSave;

public sealed class TollvaneBoardStoreValidationTests
{
    private const string FullCells = "1 2 3 4 / 5b0 6 7 8 / 9 10b1 11 12 / 13 14 15b2 16 / 17 18 . .";
    /// <summary>
    /// Gives two pending items with ids "item0" and "item1": level 3 in box kind 2, and level 4
    /// without a box, whose origin is the cell "2-3".
    /// </summary>
    private const string TwoPending = "3b2@undelivered_box 4@2-3";

    /// <summary>
    /// An edit is a path, an equals sign and a JSON value or &lt;delete&gt;, with semicolons
    /// between edits. The kind of number is judged before its range: 99999999999999999999.5 is no
    /// integer at all, while the same digits without the fraction are an integer out of range. 3.0
    /// and 1e2 are refused for how they are written, although their values are whole.
    /// </summary>
    [Theory]
    [InlineData("cells=[]", "BOARD_SHAPE")]
    [InlineData("boxes=<delete>", "BOARD_SHAPE")]
    [InlineData("pending={}", "BOARD_SHAPE")]
    [InlineData("cells/3-4=<delete>", "BOARD_SIZE")]
    [InlineData("boxes/0-0=<delete>", "BOARD_SIZE")]
    [InlineData("cells/9-9=1", "BOARD_SIZE")]
    // Twenty members, one misnamed: the missing "0-0" is found before any count would fail.
    [InlineData("cells/0-0=<delete>;cells/4-0=1", "SNAPSHOT_INTEGER")]
    [InlineData("cells/2-1=3.0", "SNAPSHOT_INTEGER")]
    [InlineData("cells/2-1=\"3\"", "SNAPSHOT_INTEGER")]
    [InlineData("cells/2-1=1e2", "SNAPSHOT_INTEGER")]
    [InlineData("cells/2-1=null", "SNAPSHOT_INTEGER")]
    [InlineData("cells/2-1=true", "SNAPSHOT_INTEGER")]
    [InlineData("cells/2-1=99999999999999999999.5", "SNAPSHOT_INTEGER")]
    [InlineData("cells/2-1=2147483648", "SNAPSHOT_INTEGER_RANGE")]
    [InlineData("cells/2-1=-2147483649", "SNAPSHOT_INTEGER_RANGE")]
    [InlineData("cells/2-1=99999999999999999999", "SNAPSHOT_INTEGER_RANGE")]
    [InlineData("boxes/3-4=3", "BOARD_BOX")]
    [InlineData("boxes/3-4=-2", "BOARD_BOX")]
    [InlineData("boxes/3-4=1.0", "SNAPSHOT_INTEGER")]
    [InlineData("pending/1=5", "BOARD_PENDING")]
    [InlineData("pending/0/id=\"\"", "BOARD_PENDING")]
    [InlineData("pending/1/id=\"item0\"", "BOARD_PENDING")]
    [InlineData("pending/0/id=7", "BOARD_PENDING")]
    [InlineData("pending/0/id=<delete>", "BOARD_PENDING")]
    [InlineData("pending/1/origin=<delete>", "BOARD_PENDING")]
    [InlineData("pending/1/origin=0", "BOARD_PENDING")]
    [InlineData("pending/0/level=<delete>", "SNAPSHOT_INTEGER")]
    [InlineData("pending/0/level=4294967296", "SNAPSHOT_INTEGER_RANGE")]
    [InlineData("pending/1/box=-2", "BOARD_PENDING_BOX")]
    [InlineData("pending/1/box=3", "BOARD_PENDING_BOX")]
    [InlineData("pending/1/box=\"2\"", "SNAPSHOT_INTEGER")]
    public void A_broken_record_fails_with_the_code_of_its_first_broken_rule(string edits, string code)
    {
        var record = Edited(edits);

        var error = Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Validate(record));

        Assert.Equal(code, error.Message);
    }

    /// <summary>
    /// Members of the two maps are named with a dot and pending items with an index in brackets. An
    /// absent member reads "missing" and a JSON null reads "null", so a log line can tell them
    /// apart. For a wrong size the value is the member count: one cell deleted gives 19, one box
    /// added gives 21.
    /// </summary>
    [Theory]
    [InlineData("boxes/2-4=7", "BOARD_BOX", "boxes.2-4", "7")]
    [InlineData("cells/2-1=3.0", "SNAPSHOT_INTEGER", "cells.2-1", "3.0")]
    [InlineData("cells/2-1=\"3\"", "SNAPSHOT_INTEGER", "cells.2-1", "\"3\"")]
    [InlineData("cells/2-1=null", "SNAPSHOT_INTEGER", "cells.2-1", "null")]
    [InlineData("cells/0-0=<delete>;cells/4-0=1", "SNAPSHOT_INTEGER", "cells.0-0", "missing")]
    [InlineData("boxes/1-3=99999999999999999999", "SNAPSHOT_INTEGER_RANGE", "boxes.1-3", "99999999999999999999")]
    [InlineData("cells/3-4=<delete>", "BOARD_SIZE", "cells", "19 members")]
    [InlineData("boxes/9-9=1", "BOARD_SIZE", "boxes", "21 members")]
    [InlineData("boxes=<delete>", "BOARD_SHAPE", "boxes", "missing")]
    [InlineData("pending={\"a\":1}", "BOARD_SHAPE", "pending", "{\"a\":1}")]
    [InlineData("pending/1=5", "BOARD_PENDING", "pending[1]", "5")]
    [InlineData("pending/1/id=\"item0\"", "BOARD_PENDING", "pending[1].id", "\"item0\"")]
    [InlineData("pending/0/id=<delete>", "BOARD_PENDING", "pending[0].id", "missing")]
    [InlineData("pending/1/origin=0", "BOARD_PENDING", "pending[1].origin", "0")]
    [InlineData("pending/0/level=4294967296", "SNAPSHOT_INTEGER_RANGE", "pending[0].level", "4294967296")]
    [InlineData("pending/1/box=3", "BOARD_PENDING_BOX", "pending[1].box", "3")]
    public void A_broken_record_names_the_member_and_the_value_found_after_its_code(string edits, string code, string member, string found)
    {
        var error = Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Validate(Edited(edits)));

        // The message must remain the bare code, since callers and tests compare it exactly. The
        // details are joined to it only by Describe.
        Assert.Equal(code, error.Message);
        Assert.Equal((member, found), (BoardRecordError.Member(error), BoardRecordError.Found(error)));
        Assert.Equal(code + " " + member + "=" + found, BoardRecordError.Describe(error));
    }

    [Fact]
    public void A_long_value_found_is_cut_short()
    {
        var error = Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Validate(Edited("cells=\"" + new string('x', 5000) + "\"")));

        Assert.Equal("BOARD_SHAPE", error.Message);
        // The found value is JSON text, so its opening quote counts: one quote and 63 letters make
        // 64 characters, and the ellipsis follows as a sign of the cut.
        Assert.Equal("\"" + new string('x', 63) + "…", BoardRecordError.Found(error));
    }

    [Fact]
    public void A_missing_record_is_a_shape_error()
    {
        Assert.Equal("BOARD_SHAPE", Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Validate(null)).Message);
        Assert.Equal("BOARD_SHAPE", Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Validate(new JsonArray())).Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("pending/0/origin=\"\"")]
    [InlineData("note=\"kept\";pending/1/note={\"why\":[1,2]}")]
    [InlineData("cells/0-0=-2147483648;cells/1-0=2147483647;cells/2-0=0;cells/3-0=-0")]
    [InlineData("pending/0/id=\"\\u0041\";pending/1/id=\"a\"")]
    public void A_sound_record_is_returned_as_it_is(string edits)
    {
        var record = Edited(edits);
        string before = record.ToJsonString();

        // Callers get their own object back, not a copy, and the text comparison shows that
        // validation did not change it.
        Assert.Same(record, TollvaneBoardStore.Validate(record));
        Assert.Equal(before, record.ToJsonString());
    }

    [Fact]
    public void Two_ids_that_differ_only_in_escaping_are_the_same_id()
    {
        // Written by hand: a round trip through the node model would unescape the id before validation sees it.
        string text = Edited("").ToJsonString()
            .Replace("\"item0\"", "\"\\u0061b\"", StringComparison.Ordinal)
            .Replace("\"item1\"", "\"ab\"", StringComparison.Ordinal);
        // Both ids decode to "ab", so a comparison of the raw text would miss the repeat. This
        // line makes sure the escaped form is really in the text to be parsed.
        Assert.Contains("\\u0061b", text, StringComparison.Ordinal);
        var record = JsonNode.Parse(text)!.AsObject();

        Assert.Equal("BOARD_PENDING", Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Validate(record)).Message);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(40)]
    public void A_repeated_id_is_found_among_many_pending_items(int count)
    {
        var record = Fixture();
        var pending = record["pending"]!.AsArray();
        pending.Clear();
        for (int i = 0; i < count; i++)
        {
            pending.Add(new JsonObject { ["id"] = "id" + i, ["origin"] = "", ["level"] = 1, ["box"] = -1 });
        }

        // The list must pass before the repeat is added, so the later failure can only come from
        // the extra item. With count 16 the ids are id0 to id15, and the added one is id15 again.
        TollvaneBoardStore.Validate(record);
        pending.Add(new JsonObject { ["id"] = "id" + (count - 1), ["origin"] = "", ["level"] = 1, ["box"] = -1 });
        Assert.Equal("BOARD_PENDING", Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Validate(record)).Message);
    }

    /// <summary>
    /// These nodes hold .NET values instead of parsed text, so the type decides: an int, long or
    /// byte is read as an integer, while the double 3.0 and the decimal 3 are refused although they
    /// are whole. Three billion is integral but above 2147483647, so it fails on range.
    /// </summary>
    public static TheoryData<JsonNode?, string> BuiltTokens => new()
    {
        { JsonValue.Create(7), "7" },
        { JsonValue.Create(-7L), "-7" },
        { JsonValue.Create((byte)200), "200" },
        { JsonValue.Create(3_000_000_000L), "SNAPSHOT_INTEGER_RANGE" },
        { JsonValue.Create(3_000_000_000UL), "SNAPSHOT_INTEGER_RANGE" },
        { JsonValue.Create(3.0), "SNAPSHOT_INTEGER" },
        { JsonValue.Create(3m), "SNAPSHOT_INTEGER" },
        { JsonValue.Create("3"), "SNAPSHOT_INTEGER" },
        { JsonValue.Create(true), "SNAPSHOT_INTEGER" },
        { new JsonArray(1), "SNAPSHOT_INTEGER" },
        { null, "SNAPSHOT_INTEGER" },
    };

    [Theory]
    [MemberData(nameof(BuiltTokens))]
    public void Values_built_in_code_are_integers_only_when_integral(JsonNode? token, string expected)
    {
        // The number and the error code are both turned into one string, so a single expected
        // column covers success and failure. An exception of another type is not caught and fails
        // the test.
        string actual;
        try
        {
            actual = TollvaneBoardStore.Integer(token).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidDataException error)
        {
            actual = error.Message;
        }

        Assert.Equal(expected, actual);
    }

    /// <summary>The fixture with edits applied, then written out and parsed again, as a stored record would be.</summary>
    internal static JsonObject Edited(string edits) => JsonEdits.Apply(Fixture(), edits);

    /// <summary>
    /// Returns a new record on each call because tests edit it in place; a shared one would carry
    /// edits from one case into the next.
    /// </summary>
    private static JsonObject Fixture() => BoardNotation.Record(FullCells, TwoPending);
}
