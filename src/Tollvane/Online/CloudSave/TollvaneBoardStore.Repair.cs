using System.Text.Json.Nodes;

namespace Tollvane.Online.CloudSave;

public static partial class TollvaneBoardStore
{
    /// <summary>
    /// A repaired copy of the record (the input is left untouched): cars outside the first
    /// <paramref name="capacity"/> cells or with a level outside 1..<paramref name="maxLevel"/> move to "pending",
    /// then pending items, oldest first, fill the first free usable cells. An already sound board comes back
    /// deep-equal to the input, so callers can tell an unchanged board by comparison.
    /// </summary>
    public static JsonObject Repair(JsonObject record, int capacity, int maxLevel)
    {
        Validate(record);
        var copy = (JsonObject)record.DeepClone();
        var cells = (JsonObject)copy[CellsMember]!;
        var boxes = (JsonObject)copy[BoxesMember]!;
        var pending = (JsonArray)copy[PendingMember]!;
        int usable = Math.Clamp(capacity, 0, CellCount);

        for (int i = 0; i < CellCount; i++)
        {
            string name = s_cellNames[i];
            int level = Integer(cells[name]);
            if (level == NoLevel)
            {
                // An empty cell never keeps a box kind.
                if (Integer(boxes[name]) != NoBox)
                {
                    boxes[name] = NoBox;
                }
            }
            else if (level < 1 || level > maxLevel || i >= usable)
            {
                pending.Add(new JsonObject
                {
                    [IdMember] = NewItemId(),
                    [OriginMember] = name,
                    [LevelMember] = level,
                    [BoxMember] = boxes[name]!.DeepClone(),
                });
                cells[name] = NoLevel;
                boxes[name] = NoBox;
            }
        }

        if (usable < 1)
        {
            return copy;
        }

        int index = 0;
        while (index < pending.Count)
        {
            var item = (JsonObject)pending[index]!;
            int level = Integer(item[LevelMember]);
            int free = level >= 1 && level <= maxLevel ? FirstFreeCell(cells, usable) : -1;
            if (free < 0)
            {
                index++;
                continue;
            }

            string name = s_cellNames[free];
            cells[name] = level;
            boxes[name] = item[BoxMember]!.DeepClone();
            pending.RemoveAt(index);
        }

        return copy;
    }

    private static int FirstFreeCell(JsonObject cells, int usable)
    {
        for (int i = 0; i < usable; i++)
        {
            if (Integer(cells[s_cellNames[i]]) == NoLevel)
            {
                return i;
            }
        }

        return -1;
    }

    private static string NewItemId() => Guid.NewGuid().ToString("N");
}
