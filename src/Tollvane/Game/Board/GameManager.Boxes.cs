/*
 * Delivers cars to the board inside closed boxes, and opens or searches what stands there. Each
 * reward method picks a level and a box kind and passes them to DeliverBox, which reserves a
 * random free cell and calls SpawnBox on it. When no cell is free, or the spawn fails before the
 * box is on the grid, the box is kept as a pending entry in the board record instead. Cells,
 * reservations and free lists are the ones the grid methods of GameManager maintain.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Game.Board;

public sealed partial class GameManager
{
    /// <summary>
    /// Stored as the "origin" of a pending entry, so entries already saved keep the old text if
    /// this value changes.
    /// </summary>
    public const string UndeliveredBoxOrigin = "undelivered_box";

    /// <summary>Places a closed box on a cell.</summary>
    /// <exception cref="InvalidOperationException">"BOX_POOL_UNAVAILABLE" when the box pool gives nothing.</exception>
    public void SpawnBox(int level, int xColumn, int yRow, int kind)
    {
        var taken = PoolExtension.GetPool(PoolEnums.PoolId.BaseItemBox, true);
        var box = taken?.GetComponent<BoxBehaviour>();
        if (box is null)
        {
            throw new InvalidOperationException("BOX_POOL_UNAVAILABLE");
        }

        box.SetBusy(false);
        box.SetIndex(xColumn, yRow);
        box.SetPosition(GetPositionWithIndex(xColumn, yRow));
        box.Init(_ItemNodeGroupData!.GetDataItemWithLevel(level));
        box.SetEnable();
        // Must precede SetNodeInGrid, which asks IsUnbox whether to show the level badge: a closed
        // box keeps its level hidden.
        box.SetUnbox(false);
        box.SetIcon((BoxEnums.BoxId)kind);
        SetNodeInGrid(xColumn, yRow, box);
        SetStateInGrid(xColumn, yRow, false);
    }

    /// <summary>Keeps a box that found no cell as a pending item of the board record.</summary>
    public void QueueUndeliveredBox(int level, int kind)
    {
        var record = TollvaneBoardStore.Read();
        // The record must already hold an array under "pending"; the entry is added to it and the
        // whole record is written back.
        record["pending"]!.AsArray().Add(new JsonObject
        {
            ["id"] = Guid.NewGuid().ToString("N"),
            ["origin"] = UndeliveredBoxOrigin,
            ["level"] = level,
            ["box"] = kind,
        });
        TollvaneBoardStore.Write(record);
        TollvaneCloudGateway.MarkDirty("box_delivery_pending");
    }

    /// <summary>Delivers a bought car in a shop box.</summary>
    public void SetBoxReward(int item_level) => DeliverBox(item_level, (int)BoxEnums.BoxId.ShopBox);

    /// <summary>Delivers one reward box with a drawn car level.</summary>
    public void SetRandomReward()
    {
        // Without an ApplicationManager there is no draw, and the box carries a level 1 car.
        var level = ApplicationManager.InstanceAwake()?.GetRandomItemReward() ?? 1;
        DeliverBox(level, (int)BoxEnums.BoxId.RewardBox);
    }

    /// <summary>Delivers one touch box with a drawn car level.</summary>
    public void SetRandomTouchBoxReward()
    {
        var level = ApplicationManager.InstanceAwake()?.GetRandomItemTouchBox() ?? 1;
        DeliverBox(level, (int)BoxEnums.BoxId.RandomBox);
    }

    private void DeliverBox(int level, int kind)
    {
        var (x, y) = GetFreeIndexGrid();
        // A full board yields (−1, −1), which counts as outside the grid; nothing was reserved
        // then, so returning before the try leaks no reservation.
        if (IsOutOfMaxBase(x, y))
        {
            QueueUndeliveredBox(level, kind);
            return;
        }

        try
        {
            SpawnBox(level, x, y, kind);
        }
        catch (Exception exception)
        {
            // A failure after SetNodeInGrid stored the box leaves it standing on the cell, and
            // queueing it too would deliver it twice.
            if (!IsExistsNodeInGrid(x, y))
            {
                QueueUndeliveredBox(level, kind);
            }

            Log.Error(LogPrefix + "box generation retained: " + exception.GetType().Name);
        }
        finally
        {
            // Frees the cell after a failed spawn; after a good one SetNodeInGrid has already
            // dropped the reservation and this changes nothing.
            reservedCells.Remove((y * _Column) + x);
            UpdateFreeList();
        }
    }

    /// <summary>Opens every box on the board that has finished dropping in.</summary>
    public void ForceUnlockAllBoxes()
    {
        for (var x = 0; x < _Column; x++)
        {
            for (var y = 0; y < _Row; y++)
            {
                var item = _ItemNode[x][y];
                if (item is not null && item.GetPoolId() == PoolEnums.PoolId.BaseItemBox)
                {
                    // UnBox puts the car into this same cell during the loop, which has already
                    // moved past it; a box still falling ignores the call.
                    item.TouchBusy();
                }
            }
        }
    }

    /// <summary>The positions of the first two idle cars of one level, in column order, or an empty list.</summary>
    public List<Vector3> GetRandomFreeToUseItemNode()
    {
        // Ends with either two entries or none: the first match adds both positions and returns at
        // once.
        var result = new List<Vector3>(2);
        for (var ax = 0; ax < _Column; ax++)
        {
            for (var ay = 0; ay < _Row; ay++)
            {
                var a = _ItemNode[ax][ay];
                if (a is null || a.IsBusy())
                {
                    continue;
                }

                for (var bx = 0; bx < _Column; bx++)
                {
                    for (var by = 0; by < _Row; by++)
                    {
                        var b = _ItemNode[bx][by];
                        // Comparing _IndexId keeps a car from being paired with itself, as the
                        // inner loops scan the whole grid again.
                        if (b is not null && !b.IsBusy() && b._IndexId != a._IndexId && b.GetLevel() == a.GetLevel())
                        {
                            result.Add(a.GetPosition());
                            result.Add(b.GetPosition());
                            return result;
                        }
                    }
                }
            }
        }

        return result;
    }
}
