/*
 * Draws a board tile by switching its parts on and off, while SetInfo, SetState and SetBusy record
 * what stands on the cell. Those three only store values; EnableOutline reads them later, so they
 * must be current before it is called. Visibility has no field of its own: the IsShown properties
 * and IsLocked read the parts' active flags. Parts left unassigned are skipped.
 */
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;

namespace Tollvane.Game.Board;

/// <summary>The tile under a cell: the ghost of a car dragged away, the merge outline and the level badge.</summary>
public sealed class NodeGridComponent : NodeComponent, INodeGrid
{
    public ItemNodeImage? _ItemNodeImage;

    public SpriteRenderer? sprite_renderer;

    /// <summary>The tile's ground, warm on the base row where cars fire.</summary>
    public SpriteRenderer? tile_renderer;

    public Sprite? sprite_base;

    public Sprite? sprite_normal;

    public Transform? _TransformIconBack;

    public Transform? _TransformOutlineSelect;

    public Transform? transform_lock;

    public TextMesh? label_unlock_price;

    public Transform? transform_level_group;

    public ILevelBadge? level_badge;

    public IBoardSprites? sprites;

    private static readonly Color s_lockedTint = new(0.42f, 0.44f, 0.52f, 1f);

    /// <summary>
    /// Starts as an empty cell: −1 here and in the level, so no outline request for a real level
    /// matches.
    /// </summary>
    public int _InstanceId = -1;

    public int _Level = -1;

    public bool _IsBusy;

    public bool _IsActive;

    public void EnableIconItem(int level, string key)
    {
        if (sprite_renderer is null)
        {
            return;
        }

        // Goes from level to icon id, to sprite, to see-through copy. Any step may give null,
        // which leaves the renderer active with no picture.
        sprite_renderer.sprite = sprites?.Ghost(sprites.Resolve(_ItemNodeImage?.GetIcon(level)));
        sprite_renderer.color = Color.white;
        sprite_renderer.gameObject.SetActive(true);
    }

    public void DisableIconItem() => sprite_renderer?.gameObject.SetActive(false);

    public void EnableIconBack() => SetShown(_TransformIconBack, true);

    public void DisableIconBack() => SetShown(_TransformIconBack, false);

    public void EnableOutline(int instanceId, int level)
    {
        // Lights merge partners only. With car 12 of level 4 held, a tile storing (15, 4) lights,
        // while its own tile (12, 4) and a tile storing (15, 5) do not. A failed test leaves the
        // outline as it was, so clearing it takes DisableOutline.
        if (_Level == level && _InstanceId != instanceId && !_IsBusy && _IsActive)
        {
            SetShown(_TransformOutlineSelect, true);
        }
    }

    public void DisableOutline() => SetShown(_TransformOutlineSelect, false);

    public void SetInfo(int instanceId, int level)
    {
        _InstanceId = instanceId;
        _Level = level;
    }

    public void SetState(bool isActive) => _IsActive = isActive;

    public void EnableLevel(int level)
    {
        level_badge?.Show(level);
        SetShown(transform_level_group, true);
    }

    public void DisableLevel() => SetShown(transform_level_group, false);

    /// <summary>The cell is shown but not usable yet: dimmed, padlocked, with the player level that opens it.</summary>
    public bool IsLocked => transform_lock is not null && transform_lock.gameObject.activeSelf;

    /// <summary>
    /// Changes only the look: _IsActive is untouched, so SetState still decides whether the outline
    /// may light.
    /// </summary>
    public void SetLocked(int openingLevel)
    {
        SetShown(transform_lock, true);
        if (label_unlock_price is not null)
        {
            label_unlock_price.text = Core.ApplicationLanguage.Format("Text_label_locked_level", openingLevel);
        }

        if (tile_renderer is not null)
        {
            tile_renderer.color = s_lockedTint;
        }
    }

    public void ClearLocked()
    {
        SetShown(transform_lock, false);
        if (tile_renderer is not null)
        {
            // White multiplies the sprite by one, which removes the locked tint; the sprite picked
            // by SetIndex stays.
            tile_renderer.color = Color.white;
        }
    }

    public void Enable() => gameObject.SetActive(true);

    public void Disable() => gameObject.SetActive(false);

    public override NodeComponent SetIndex(int xColumn, int yRow)
    {
        base.SetIndex(xColumn, yRow);
        if (tile_renderer is not null)
        {
            // Row 0 is the base row. The ground sprite is chosen only here, so a tile moved to
            // another row needs this call to look right.
            tile_renderer.sprite = yRow == 0 ? sprite_base : sprite_normal;
        }

        return this;
    }

    /// <summary>
    /// Kept for EnableOutline, which passes over a busy tile.
    /// </summary>
    public override NodeComponent SetBusy(bool isBusy)
    {
        _IsBusy = isBusy;
        return this;
    }

    /// <summary>True while the merge outline shows.</summary>
    public bool IsOutlineShown => _TransformOutlineSelect is not null && _TransformOutlineSelect.gameObject.activeSelf;

    /// <summary>True while the level badge shows.</summary>
    public bool IsLevelShown => transform_level_group is not null && transform_level_group.gameObject.activeSelf;

    /// <summary>True while the ghost icon shows.</summary>
    public bool IsIconItemShown => sprite_renderer is not null && sprite_renderer.gameObject.activeSelf;

    private static void SetShown(Transform? part, bool shown)
    {
        // Skips the call when the part is already in the wanted state, so repeated requests cause
        // no needless activation.
        if (part is not null && part.gameObject.activeSelf != shown)
        {
            part.gameObject.SetActive(shown);
        }
    }
}
