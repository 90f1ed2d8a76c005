/*
 * Maps between cells and world positions, and keeps the record of what stands on each cell.
 * SetNodeInGrid is the central write: it updates _ItemNode, the tile, the reservation and the
 * saved cell together. A delivery first takes a cell from GetFreeIndexGrid, which reserves it
 * until a node is set there or the reservation is released. Cells are numbered row by row as y *
 * _Column + x, and both the reservations and the limit of usable cells rely on that number. The
 * free lists are rebuilt from this state before each pick.
 */
using System.Numerics;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Randomness;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Board;

public sealed partial class GameManager
{
    /// <summary>
    /// Centres the grid on _DefaultPosition and also stores the result in _SetPosition. With 4
    /// columns, a step of 2 and a centre at x = 0, column 0 lies at 2 * (0 − 1.5) = −3 and column 3
    /// at 3. Rows count downwards, so row 0 is the top one.
    /// </summary>
    public Vector3 GetPositionWithIndex(int xColumn, int yRow)
    {
        var x = _DefaultPosition.X + ((_WidthOffset + _DistanceOffset) * (xColumn - ((_Column - 1) / 2f)));
        var y = _DefaultPosition.Y - ((_HeightOffset + _DistanceOffset) * (yRow - ((_Row - 1) / 2f)));
        _SetPosition = new Vector3(x, y, 0f);
        return _SetPosition;
    }

    /// <summary>
    /// Inverse of GetPositionWithIndex, giving the column whose centre is nearest. With 4 columns,
    /// a step of 2 and centre 0, x = −2.1 gives floor(0.95) = 0 and x = −1.9 gives floor(1.05) = 1.
    /// Floor rather than a plain cast matters left of the grid: x = −4.5 gives floor(−0.25) = −1,
    /// where a cast would claim column 0. The result is not clamped, so check it with IsOutOfGrid.
    /// </summary>
    public int GetIndexXWithPositionX(float x) =>
        (int)MathF.Floor(((x - _DefaultPosition.X) / (_WidthOffset + _DistanceOffset)) + ((_Column - 1) * 0.5f) + 0.5f);

    /// <summary>
    /// As for columns, but with the difference reversed because rows grow downwards.
    /// </summary>
    public int GetIndexYWithPositionY(float y) =>
        (int)MathF.Floor(((_DefaultPosition.Y - y) / (_HeightOffset + _DistanceOffset)) + ((_Row - 1) * 0.5f) + 0.5f);

    /// <summary>
    /// Without a camera the raw screen coordinates come back unconverted.
    /// </summary>
    public Vector3 ConvertScreenTouchToPosition()
    {
        var screen = Input.mousePosition;
        return _MainCamera is null ? screen : _MainCamera.ScreenToWorldPoint(screen);
    }

    public bool IsOutOfGrid(int x, int y) => x < 0 || y < 0 || x >= _Column || y >= _Row;

    /// <summary>
    /// Usable cells are the first _MaxNodeActive in row order. With 4 columns and a limit of 6, row
    /// 1 offers x = 0 and 1 (numbers 4 and 5), while x = 2 (number 6) is still closed.
    /// </summary>
    public bool IsOutOfMaxBase(int x, int y) => IsOutOfGrid(x, y) || (y * _Column) + x >= _MaxNodeActive;

    public bool IsBaseActiveWeapon(int row) => row == 0;

    public NodeComponent? GetNodeInGrid(int x, int y) => IsOutOfMaxBase(x, y) ? null : _ItemNode[x][y];

    /// <summary>
    /// A negative index turns into a huge unsigned number and fails the comparison, so one test per
    /// axis covers both ends. The bounds are the maximum grid size, not the usable cells.
    /// </summary>
    public bool IsExistsNodeInGrid(int x, int y) =>
        (uint)x < (uint)_MaxColumn && (uint)y < (uint)_MaxRow && _ItemNode[x][y] is not null;

    /// <summary>Records what stands on a cell, releases its reservation, shows its badge and mirrors it in the cell key.</summary>
    public void SetNodeInGrid(int x, int y, NodeComponent? node)
    {
        // Coordinates are not checked here, so the caller must pass a cell inside the grid. The
        // node needs its index, record and unbox state beforehand, since all three are read below.
        reservedCells.Remove((y * _Column) + x);
        _ItemNode[x][y] = node;
        var tile = _INodeGrids[x][y];
        if (node is not null)
        {
            var level = node.GetLevel();
            tile?.SetInfo(node._IndexId, level);
            if (node.IsUnbox())
            {
                tile?.EnableLevel(level);
            }
            else
            {
                tile?.DisableLevel();
            }

            PlayerData.SaveItemStatic(level, x, y);
        }
        else
        {
            tile?.SetInfo(-1, -1);
            tile?.DisableLevel();
            // A level of −1 stands for an empty cell, in the saved key as on the tile.
            PlayerData.SaveItemStatic(-1, x, y);
        }
    }

    /// <summary>
    /// Coordinates outside the grid, such as (−1, −1), are ignored here and in the icon methods
    /// below.
    /// </summary>
    public void SetStateInGrid(int x, int y, bool isActive)
    {
        if (!IsOutOfGrid(x, y))
        {
            _INodeGrids[x][y]?.SetState(isActive);
        }
    }

    public void SetEnableNodeIconItem(int level, int x, int y, string key)
    {
        if (!IsOutOfGrid(x, y))
        {
            _INodeGrids[x][y]?.EnableIconItem(level, key);
        }
    }

    public void SetDisableNodeIconItem(int x, int y)
    {
        if (!IsOutOfGrid(x, y))
        {
            _INodeGrids[x][y]?.DisableIconItem();
        }
    }

    public void SetEnableNodeIconBack(int x, int y)
    {
        if (!IsOutOfGrid(x, y))
        {
            _INodeGrids[x][y]?.EnableIconBack();
        }
    }

    public void SetDisableNodeIconBack(int x, int y)
    {
        if (!IsOutOfGrid(x, y))
        {
            _INodeGrids[x][y]?.DisableIconBack();
        }
    }

    /// <summary>
    /// Indexes the tiles directly, as DisableLevelNode does, so the cell must lie inside the grid.
    /// </summary>
    public void EnableLevelNode(int x, int y, int level) => _INodeGrids[x][y]?.EnableLevel(level);

    public void DisableLevelNode(int x, int y) => _INodeGrids[x][y]?.DisableLevel();

    public void EnableOutlineSelected(int instanceId, int level)
    {
        for (var y = 0; y < _Row; y++)
        {
            for (var x = 0; x < _Column; x++)
            {
                if (!IsOutOfMaxBase(x, y))
                {
                    // Every usable tile, empty or not, is handed the id and level; closed cells
                    // are left out.
                    _INodeGrids[x][y]?.EnableOutline(instanceId, level);
                }
            }
        }

        _IsEnableOutline = true;
    }

    public void DisableOutlineSelected()
    {
        for (var y = 0; y < _Row; y++)
        {
            for (var x = 0; x < _Column; x++)
            {
                if (!IsOutOfMaxBase(x, y))
                {
                    _INodeGrids[x][y]?.DisableOutline();
                }
            }
        }

        _IsEnableOutline = false;
    }

    public Vector3 GetPositionBusyItemNode() => FirstItemPosition(busy: true);

    public Vector3 GetPositionFreeItemNode() => FirstItemPosition(busy: false);

    /// <summary>
    /// Searches column by column, top to bottom, and returns Vector3Null when nothing matches, so
    /// callers must test for that value before using the position.
    /// </summary>
    private Vector3 FirstItemPosition(bool busy)
    {
        for (var x = 0; x < _Column; x++)
        {
            for (var y = 0; y < _Row; y++)
            {
                var item = GetNodeInGrid(x, y);
                if (item is not null && item.IsBusy() == busy)
                {
                    return item.GetPosition();
                }
            }
        }

        return Core.Vector.Vector3Null;
    }

    /// <summary>
    /// Creates the two lists, which run in parallel: entry i of both together names one cell.
    /// Reservations are not consulted, unlike in UpdateFreeList.
    /// </summary>
    private void InitFreeList()
    {
        _FreeIndexXColumn = new List<int>(_MaxColumn * _MaxRow);
        _FreeIndexYColumn = new List<int>(_MaxColumn * _MaxRow);
        for (var x = 0; x < _Column; x++)
        {
            for (var y = 0; y < _Row; y++)
            {
                if (IsOutOfMaxBase(x, y))
                {
                    // Cell numbers only grow down a column, so after the first closed cell the
                    // rest of the column is closed too.
                    break;
                }

                if (_ItemNode[x][y] is null)
                {
                    _FreeIndexXColumn.Add(x);
                    _FreeIndexYColumn.Add(y);
                }
            }
        }
    }

    /// <summary>Lists the usable cells that hold nothing and are promised to nothing, row by row.</summary>
    public void UpdateFreeList()
    {
        _FreeIndexXColumn.Clear();
        _FreeIndexYColumn.Clear();
        for (var y = 0; y < _Row; y++)
        {
            for (var x = 0; x < _Column; x++)
            {
                if (!IsOutOfMaxBase(x, y) && _ItemNode[x][y] is null && !reservedCells.Contains((y * _Column) + x))
                {
                    _FreeIndexXColumn.Add(x);
                    _FreeIndexYColumn.Add(y);
                }
            }
        }
    }

    /// <summary>A random free usable cell, now reserved, or (−1, −1).</summary>
    public (int x, int y) GetFreeIndexGrid()
    {
        UpdateFreeList();
        if (_FreeIndexXColumn.Count == 0)
        {
            return (-1, -1);
        }

        var pick = Rng.Range(0, _FreeIndexXColumn.Count);
        var x = _FreeIndexXColumn[pick];
        var y = _FreeIndexYColumn[pick];
        // The cell is still empty in _ItemNode, so only this entry keeps a second call from
        // picking it. A caller that ends up placing nothing must release it, as DeliverBox does in
        // its finally block.
        reservedCells.Add((y * _Column) + x);
        return (x, y);
    }

    /// <summary>True when a box could be placed right now: the board is idle and a usable cell is free.</summary>
    public bool IsFreeIndexGrid()
    {
        // Checked first, so a board that is not ready answers false without touching the lists.
        if (!boardInitialized || !CanCommitBoard)
        {
            return false;
        }

        UpdateFreeList();
        return _FreeIndexXColumn.Count > 0;
    }

    /// <summary>True when some usable cell is free, busy board or not: what the free-box timer waits for.</summary>
    public bool IsFreeCellOnBoard()
    {
        UpdateFreeList();
        return _FreeIndexXColumn.Count > 0;
    }

    /// <summary>
    /// Gives up a reservation without placing anything; the cell is listed again only if it is
    /// usable and empty.
    /// </summary>
    public void SetFreeIndexGrid(int x, int y)
    {
        reservedCells.Remove((y * _Column) + x);
        UpdateFreeList();
    }

    /// <summary>
    /// Does the same as SetFreeIndexGrid: an occupied cell stays off the list because _ItemNode
    /// holds its node, not because of a reservation.
    /// </summary>
    public void SetUnFreeIndexGrid(int x, int y)
    {
        reservedCells.Remove((y * _Column) + x);
        UpdateFreeList();
    }

    /// <summary>Puts a car of this record on a cell with its pop-in.</summary>
    public void SetBaseItemGrid(ItemNodeData itemNodeData, int xColumn, int yRow, Action? OnCompleted)
    {
        var taken = PoolExtension.GetPool(itemNodeData.ItemPoolId, true);
        var car = taken?.GetComponent<NodeComponent>();
        if (car is null)
        {
            // Finishing the caller's sequence keeps the board from locking up (a merge waits on it).
            Log.Error(LogPrefix + "car pool gave nothing: " + itemNodeData.ItemPoolId);
            OnCompleted?.Invoke();
            return;
        }

        car.SetIndex(xColumn, yRow);
        car.SetPosition(GetPositionWithIndex(xColumn, yRow));
        car.SetBusy(false);
        car.Init(itemNodeData);
        car.SetEnable();
        // Set before SetNodeInGrid so that the tile shows the level badge, the opposite of
        // SpawnBox.
        car.SetUnbox(true);
        SetNodeInGrid(xColumn, yRow, car);
        SetStateInGrid(xColumn, yRow, true);
        // Comes last, after SetPosition has placed the car, and the completion runs when the
        // pop-in ends.
        FxAppear(car.transform, OnCompleted);
    }
}
