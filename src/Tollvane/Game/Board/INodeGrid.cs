namespace Tollvane.Game.Board;

/// <summary>A background tile of the board: the cell's ghost icon, back icon, merge outline and level badge.</summary>
public interface INodeGrid
{
    void EnableIconItem(int level, string key);

    void DisableIconItem();

    void EnableIconBack();

    void DisableIconBack();

    /// <summary>Shows the outline when this tile holds another, idle, active item of <paramref name="level"/>.</summary>
    void EnableOutline(int instanceId, int level);

    void DisableOutline();

    /// <summary>What stands on the tile: its item's id and level, or −1 and −1.</summary>
    void SetInfo(int instanceId, int level);

    void SetState(bool isActive);

    void EnableLevel(int level);

    void DisableLevel();

    void Enable();

    void Disable();
}
