using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;

namespace Tollvane.Game.Board;

public sealed partial class GameManager
{
    private const int MaxItemLevel = GameConfig.TotalItem;

    // What the last commit stored. While the stored record is still that very text, its mirror keys still hold those
    // levels and the board on screen is unchanged, a commit would only write every value as it stands; and the
    // gateway's flush, which commits, follows every coin landing (reading, repairing and writing the record made
    // some 10 KB of garbage each time).
    private readonly int[] _committedLevels = new int[TollvaneBoardStore.CellCount];
    private readonly int[] _committedBoxes = new int[TollvaneBoardStore.CellCount];
    private string? _committedRecord;
    private int _committedCapacity;

    /// <summary>Repairs the stored board against the usable cells (archiving what the repair replaced), then loads it.</summary>
    public void RepairAndLoadBoard()
    {
        // A full disk or a blocked recovery folder must not keep the board from starting.
        RepairBoardRecord(archiveMayFail: true);
        LoadBase();
        UpdateFreeList();
    }

    private void RepairBoardRecord(bool archiveMayFail)
    {
        var record = TollvaneBoardStore.Read();
        var repaired = TollvaneBoardStore.Repair(record, _MaxNodeActive, MaxItemLevel);
        if (!JsonNode.DeepEquals(record, repaired))
        {
            var stored = Preferences.HasKey(TollvaneBoardStore.PrefKey)
                ? Preferences.GetString(TollvaneBoardStore.PrefKey)
                : record.ToJsonString();
            try
            {
                TollvaneBoardStore.Archive(stored, TollvaneCloudGateway.ReadOwnerUserId());
            }
            catch (Exception error) when (archiveMayFail)
            {
                Log.Error(LogPrefix + "board record repaired: archive_failed=" + error.GetType().Name);
            }
        }

        TollvaneBoardStore.Write(repaired);
        try
        {
            Preferences.Save();
        }
        catch (PreferenceSaveException)
        {
            // The store has said why; the record stays pending and the gateway's next flush writes it.
        }
    }

    /// <summary>Places the stored cars and boxes on the usable cells.</summary>
    public void LoadBase()
    {
        var record = TollvaneBoardStore.Read();
        var cells = record["cells"]!.AsObject();
        var boxes = record["boxes"]!.AsObject();
        for (var y = 0; y < _Row; y++)
        {
            for (var x = 0; x < _Column; x++)
            {
                if (IsOutOfMaxBase(x, y))
                {
                    continue;
                }

                var name = TollvaneBoardStore.Cell(x, y);
                var level = TollvaneBoardStore.Integer(cells[name]);
                if (level == -1)
                {
                    continue;
                }

                var kind = TollvaneBoardStore.Integer(boxes[name]);
                if (kind >= 0)
                {
                    SpawnBox(level, x, y, kind);
                }
                else
                {
                    SetBaseItemGrid(_ItemNodeGroupData!.GetDataItemWithLevel(level)!, x, y, null);
                }

                SetUnFreeIndexGrid(x, y);
            }
        }
    }

    /// <summary>Writes the board on screen into the board record; a pending item the repair placed triggers a rebuild.</summary>
    public void CommitBoard()
    {
        if (!CanCommitBoard || !boardInitialized || CommittedBoardHolds())
        {
            return;
        }

        _committedRecord = null;
        var record = TollvaneBoardStore.Read();
        var cells = record["cells"]!.AsObject();
        var boxes = record["boxes"]!.AsObject();
        for (var y = 0; y < _MaxRow; y++)
        {
            for (var x = 0; x < _MaxColumn; x++)
            {
                var name = TollvaneBoardStore.Cell(x, y);
                var item = _ItemNode[x][y];
                cells[name] = item is null ? -1 : item.GetLevel();
                boxes[name] = item is BoxBehaviour box ? box.SavedBoxKind : -1;
            }
        }

        var repaired = TollvaneBoardStore.Repair(record, _MaxNodeActive, MaxItemLevel);
        TollvaneBoardStore.Write(repaired);
        if (!JsonNode.DeepEquals(repaired["cells"], cells))
        {
            boardReloadRequested = true;
            return;
        }

        RememberCommittedBoard();
    }

    private bool CommittedBoardHolds()
    {
        if (_committedRecord is null || _committedCapacity != _MaxNodeActive
            || _MaxColumn != TollvaneBoardStore.Columns || _MaxRow != TollvaneBoardStore.Rows
            || !ReferenceEquals(Preferences.GetString(TollvaneBoardStore.PrefKey, string.Empty), _committedRecord))
        {
            return false;
        }

        for (var i = 0; i < TollvaneBoardStore.CellCount; i++)
        {
            var item = _ItemNode[i % TollvaneBoardStore.Columns][i / TollvaneBoardStore.Columns];
            if ((item is null ? -1 : item.GetLevel()) != _committedLevels[i]
                || (item is BoxBehaviour box ? box.SavedBoxKind : -1) != _committedBoxes[i])
            {
                return false;
            }
        }

        return TollvaneBoardStore.MirrorHolds(_committedLevels);
    }

    private void RememberCommittedBoard()
    {
        // Only the store's own grid can be compared cell by cell with its record and mirror keys.
        if (_MaxColumn != TollvaneBoardStore.Columns || _MaxRow != TollvaneBoardStore.Rows)
        {
            return;
        }

        for (var i = 0; i < TollvaneBoardStore.CellCount; i++)
        {
            var item = _ItemNode[i % TollvaneBoardStore.Columns][i / TollvaneBoardStore.Columns];
            _committedLevels[i] = item is null ? -1 : item.GetLevel();
            _committedBoxes[i] = item is BoxBehaviour box ? box.SavedBoxKind : -1;
        }

        _committedCapacity = _MaxNodeActive;
        _committedRecord = Preferences.GetString(TollvaneBoardStore.PrefKey, string.Empty);
    }

    /// <summary>Asks for a rebuild from the board record once the board is idle (a remote snapshot was applied).</summary>
    public void RequestBoardReload() => boardReloadRequested = boardInitialized;

    /// <summary>
    /// Rebuilds the board from its record. The record is read, repaired and written before anything is torn down, so
    /// a store that fails leaves the board on screen as it was.
    /// </summary>
    public void RebuildBoardFromSnapshot()
    {
        try
        {
            TollvaneCloudGateway.RunProjection("board_restore", () =>
            {
                InstanceBase();
                RepairBoardRecord(archiveMayFail: false);
            });
        }
        catch (Exception exception)
        {
            // The board on screen stays and is committed as usual; retrying every frame would only repeat the failure.
            boardReloadRequested = false;
            Log.Error(LogPrefix + "board rebuild retained: " + exception.GetType().Name);
            return;
        }

        boardEpoch++;
        reservedCells.Clear();
        RememberShownCells();
        TearDownItems();
        _NodeComponentMerge = null;
        _NodeComponentInDrag = null;
        _IsRenderDrag = false;
        _IsDrag = false;
        _IsBeginDrag = false;
        boardReloadRequested = false;

        TollvaneCloudGateway.RunProjection("board_restore", () =>
        {
            LoadBase();
            UpdateFreeList();
        });
        SettleUnchangedCells();

        ApplicationManager.InstanceAwake()?.LoadLevelParameter();
        var hud = UIGameManager.InstanceAwake();
        hud?.UpdateTextLevel();
        hud?.UpdateTextExp();
        TollvaneCloudGateway.MarkDirty("board_restored");
    }

    // What each cell showed before a rebuild, so cells the rebuild gives back unchanged do not pop or drop in again:
    // a queued box landing must not make the whole board blink.
    private void RememberShownCells()
    {
        for (var x = 0; x < _MaxColumn; x++)
        {
            for (var y = 0; y < _MaxRow; y++)
            {
                var item = _ItemNode[x][y];
                var index = (y * _MaxColumn) + x;
                _shownLevels[index] = item?.GetLevel() ?? -1;
                _shownBoxes[index] = item is BoxBehaviour box ? box.SavedBoxKind : -1;
            }
        }
    }

    private void SettleUnchangedCells()
    {
        for (var x = 0; x < _MaxColumn; x++)
        {
            for (var y = 0; y < _MaxRow; y++)
            {
                var item = _ItemNode[x][y];
                var index = (y * _MaxColumn) + x;
                if (item is null || item.GetLevel() != _shownLevels[index])
                {
                    continue;
                }

                if (item is BoxBehaviour box)
                {
                    if (box.SavedBoxKind == _shownBoxes[index])
                    {
                        box.SettleAt(GetPositionWithIndex(x, y));
                    }
                }
                else if (_shownBoxes[index] < 0)
                {
                    BoardMotion.Complete(item.transform);
                }
            }
        }
    }

    private void TearDownItems()
    {
        for (var x = 0; x < _MaxColumn; x++)
        {
            for (var y = 0; y < _MaxRow; y++)
            {
                var item = _ItemNode[x][y];
                if (item is null || IsSeenEarlier(item, x, y))
                {
                    continue;
                }

                BoardMotion.Kill(item.transform);
                item.SetDisable();
                item.ReturnToPool();
            }
        }

        for (var x = 0; x < _MaxColumn; x++)
        {
            for (var y = 0; y < _MaxRow; y++)
            {
                _ItemNode[x][y] = null;
                var tile = _INodeGrids[x][y];
                tile?.DisableLevel();
                tile?.DisableIconItem();
                tile?.DisableIconBack();
                tile?.SetInfo(-1, -1);
            }
        }
    }

    // A swap in flight can leave one car on two cells for a moment; each item is parked once.
    private bool IsSeenEarlier(NodeComponent item, int column, int row)
    {
        for (var x = 0; x <= column; x++)
        {
            var rows = x < column ? _MaxRow : row;
            for (var y = 0; y < rows; y++)
            {
                if (ReferenceEquals(_ItemNode[x][y], item))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
