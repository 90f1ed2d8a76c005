/*
 * Gives a board piece its id, cell index, item data and pool key, with do-nothing defaults for the
 * touch, enable, busy, pause and drag hooks. Init supplies the item data; while there is none,
 * level and exp read as 0 and the pool id as None. Setters return the piece itself, so calls can
 * be chained.
 */
using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Board;

/// <summary>Whatever stands on a board cell (a car, a box) or lies under it (a tile).</summary>
public class NodeComponent : Behaviour
{
    private static int s_nextIndexId;

    public ItemNodeData? _ItemNodeData;

    public int _IndexId;

    public int _XColumn;

    public int _YRow;

    public bool is_unbox;

    public int level_upgrade;

    public virtual NodeComponent Init(ItemNodeData? item_node_data)
    {
        _ItemNodeData = item_node_data;
        // Incremented before use, so the first id is 1 and stays clear of the −1 that tiles keep
        // for an empty cell. A piece initialised again gets a new id.
        _IndexId = ++s_nextIndexId;
        return this;
    }

    public virtual NodeComponent TouchBusy() => this;

    public virtual NodeComponent TouchHit() => this;

    public virtual Vector3 GetPosition() => transform.position;

    public virtual NodeComponent SetEnable() => this;

    public virtual NodeComponent SetPosition(Vector3 position)
    {
        transform.position = position;
        return this;
    }

    public virtual NodeComponent SetIndex(int xColumn, int yRow)
    {
        _XColumn = xColumn;
        _YRow = yRow;
        return this;
    }

    public virtual NodeComponent SetDisable() => this;

    public virtual NodeComponent SetBusy(bool isBusy) => this;

    public virtual NodeComponent SetUnbox(bool isUnbox)
    {
        is_unbox = isUnbox;
        return this;
    }

    public virtual void SetStatePause(bool state, bool force_resume_state)
    {
    }

    public virtual void SetStateDrag(bool state)
    {
    }

    /// <summary>
    /// Caches the count for the current level; Init does not call it, so run it again once the item
    /// data or the upgrades change.
    /// </summary>
    public virtual void RefreshLevel() => level_upgrade = PlayerData.GetNumberUpgradeItemProfitCoefficient(GetLevel());

    /// <summary>
    /// The pool comes from the current item data, so park before replacing that data.
    /// </summary>
    public virtual void ReturnToPool() => PoolExtension.SetPool(GetPoolId(), transform);

    public virtual bool IsBusy() => true;

    public virtual PoolEnums.PoolId GetPoolId() => _ItemNodeData?.ItemPoolId ?? PoolEnums.PoolId.None;

    public virtual string GetKey() => string.Empty;

    public virtual bool IsUnbox() => is_unbox;

    public int GetIndexX() => _XColumn;

    public int GetIndexY() => _YRow;

    public int GetLevel() => _ItemNodeData?.Level ?? 0;

    public int GetExp() => _ItemNodeData?.Exp ?? 0;

    public int GetId() => _IndexId;
}
