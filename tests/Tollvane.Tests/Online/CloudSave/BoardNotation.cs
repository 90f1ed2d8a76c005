/*
 * Converts between drawn boards and the JSON record with "cells", "boxes" and "pending", so tests
 * can state and compare boards as short text. Record parses the text, and Cells and Pending write
 * a record back in the same notation. Both directions use -1 for an empty cell or for no box, and
 * number cells row by row, four to a row.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>
/// Boards written the way a person draws them. Cells: five rows of four, rows split by "/", each cell "." (empty),
/// "5" (a car of level 5) or "5b2" (a closed box of kind 2 holding level 5; ".b2" is an empty cell that still
/// carries kind 2). Pending items: "level[bKind]@origin" separated by blanks; ids are left out.
/// </summary>
public static class BoardNotation
{
    public const string Empty = ". . . . / . . . . / . . . . / . . . . / . . . .";

    public static JsonObject Record(string cells, string pending = "")
    {
        var cellValues = new JsonObject();
        var boxValues = new JsonObject();
        // A "/" counts as a blank, so only the total number of cells is checked; rows of uneven
        // length would pass.
        string[] tokens = cells.Replace("/", " ", StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(TollvaneBoardStore.CellCount, tokens.Length);
        for (int i = 0; i < tokens.Length; i++)
        {
            var (level, box) = ParseItem(tokens[i]);
            // The position within the row comes first, then the row: token 6 is Cell(2, 1).
            string name = TollvaneBoardStore.Cell(i % 4, i / 4);
            cellValues[name] = level;
            boxValues[name] = box;
        }

        var items = new JsonArray();
        int id = 0;
        foreach (string token in pending.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The "@" is required; without it the index is -1 and the slice below throws.
            int at = token.IndexOf('@', StringComparison.Ordinal);
            var (level, box) = ParseItem(token[..at]);
            items.Add(new JsonObject
            {
                ["id"] = "item" + (id++).ToString(CultureInfo.InvariantCulture),
                ["origin"] = token[(at + 1)..],
                ["level"] = level,
                ["box"] = box,
            });
        }

        return new JsonObject { ["cells"] = cellValues, ["boxes"] = boxValues, ["pending"] = items };
    }

    /// <summary>
    /// Writes single blanks and " / " before every fourth cell, so text spaced like Empty comes
    /// back unchanged.
    /// </summary>
    public static string Cells(JsonObject record)
    {
        var text = new StringBuilder();
        for (int i = 0; i < TollvaneBoardStore.CellCount; i++)
        {
            if (i > 0)
            {
                text.Append(i % 4 == 0 ? " / " : " ");
            }

            string name = TollvaneBoardStore.Cell(i % 4, i / 4);
            text.Append(Item(TollvaneBoardStore.Integer(record["cells"]![name]), TollvaneBoardStore.Integer(record["boxes"]![name])));
        }

        return text.ToString();
    }

    public static string Pending(JsonObject record) =>
        string.Join(' ', record["pending"]!.AsArray().Select(node =>
            Item(TollvaneBoardStore.Integer(node!["level"]), TollvaneBoardStore.Integer(node["box"]))
            + "@" + node["origin"]!.GetValue<string>()));

    /// <summary>
    /// "5b2" gives (5, 2), "5" gives (5, -1) and ".b2" gives (-1, 2).
    /// </summary>
    private static (int Level, int Box) ParseItem(string token)
    {
        int b = token.IndexOf('b', StringComparison.Ordinal);
        string level = b < 0 ? token : token[..b];
        int box = b < 0 ? -1 : int.Parse(token[(b + 1)..], CultureInfo.InvariantCulture);
        return (level == "." ? -1 : int.Parse(level, CultureInfo.InvariantCulture), box);
    }

    /// <summary>
    /// Only exactly -1 is written as absent, so another negative value shows up as a number in a
    /// failed comparison.
    /// </summary>
    private static string Item(int level, int box) =>
        (level == -1 ? "." : level.ToString(CultureInfo.InvariantCulture))
        + (box == -1 ? string.Empty : "b" + box.ToString(CultureInfo.InvariantCulture));
}
