using System.Text.Json.Nodes;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Online.CloudSave;

public sealed class TollvaneBoardStoreRepairTests
{
    private const string Full = "1 2 3 4 / 5 6 7 8 / 9 10 11 12 / 13 14 15 16 / 17 18 19 20";

    [Theory]
    // Index 8 lies beyond capacity 8: the car leaves "0-2" and takes the only free usable cell, box kind kept.
    [InlineData("1 1 1 . / 1 1 1 1 / 5b1 . . . / . . . . / . . . .", "", 8,
                "1 1 1 5b1 / 1 1 1 1 / . . . . / . . . . / . . . .", "")]
    [InlineData(Full, "", 25, Full, "")]
    [InlineData(Full, "", 20, Full, "")]
    // Nothing is usable: every car goes to pending, in row-major order, and stays there.
    [InlineData("1 2b0 . . / . . . . / . . . . / . . . . / . . 3 .", "4@undelivered_box", -3,
                BoardNotation.Empty, "4@undelivered_box 1@0-0 2b0@1-0 3@2-4")]
    // Impossible levels are parked whatever the capacity, and never delivered.
    [InlineData("0 31 -4 . / . . . . / . . . . / . . . . / . . . .", "", 20,
                BoardNotation.Empty, "0@0-0 31@1-0 -4@2-0")]
    // An empty cell never keeps a box kind.
    [InlineData(".b2 . . . / . . . . / . . . . / . . . . / . . . .", "", 20, BoardNotation.Empty, "")]
    // Items that were already pending come first, so the undelivered box takes the free cell before the moved car.
    [InlineData("1 1 . 1 / 7 . . . / . . . . / . . . . / . . . .", "4b2@undelivered_box", 4,
                "1 1 4b2 1 / . . . . / . . . . / . . . . / . . . .", "7@0-1")]
    // An unplaceable item keeps its place in the queue while the ones behind it are delivered.
    [InlineData(BoardNotation.Empty, "0@a 3@b 40@c 5b1@d", 2,
                "3 5b1 . . / . . . . / . . . . / . . . . / . . . .", "0@a 40@c")]
    [InlineData("1 1 . . / . . . . / . . . . / . . . . / . . . .", "2@a 3@b 4@c", 3,
                "1 1 2 . / . . . . / . . . . / . . . . / . . . .", "3@b 4@c")]
    public void Repair_parks_what_cannot_stand_and_delivers_what_fits(
        string cells, string pending, int capacity, string repairedCells, string repairedPending)
    {
        var record = BoardNotation.Record(cells, pending);
        string before = record.ToJsonString();

        var repaired = TollvaneBoardStore.Repair(record, capacity, 30);

        Assert.Equal(repairedCells, BoardNotation.Cells(repaired));
        Assert.Equal(repairedPending, BoardNotation.Pending(repaired));
        Assert.Same(repaired, TollvaneBoardStore.Validate(repaired));
        Assert.Equal(before, record.ToJsonString());
    }

    [Fact]
    public void Parked_items_get_fresh_ids_and_old_items_keep_theirs()
    {
        var record = BoardNotation.Record("1 2 . . / . . . . / . . . . / . . . . / . . . .", "0@kept");

        var pending = TollvaneBoardStore.Repair(record, 0, 30)["pending"]!.AsArray();

        Assert.Equal("item0", pending[0]!["id"]!.GetValue<string>());
        string[] fresh = [pending[1]!["id"]!.GetValue<string>(), pending[2]!["id"]!.GetValue<string>()];
        Assert.All(fresh, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.NotEqual(fresh[0], fresh[1]);
    }

    [Fact]
    public void A_sound_board_comes_back_deep_equal_with_its_extra_members()
    {
        var record = TollvaneBoardStoreValidationTests.Edited("note=\"kept\";pending/1/note={\"why\":[1,2]};pending/0/origin=\"\"");
        // The first 18 cells hold cars of levels 1..18 and the last two are empty, so with capacity 18 nothing
        // moves and the two pending items find no usable free cell.
        var repaired = TollvaneBoardStore.Repair(record, 18, 30);

        Assert.True(JsonNode.DeepEquals(record, repaired), repaired.ToJsonString());
        Assert.NotSame(record, repaired);
    }

    [Fact]
    public void An_invalid_record_is_refused_before_anything_is_repaired()
    {
        var record = TollvaneBoardStoreValidationTests.Edited("boxes/0-0=7");

        Assert.Equal("BOARD_BOX", Assert.Throws<InvalidDataException>(() => TollvaneBoardStore.Repair(record, 20, 30)).Message);
    }
}
