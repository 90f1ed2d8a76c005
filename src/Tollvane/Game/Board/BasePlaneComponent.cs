using System.Numerics;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Board;

/// <summary>A car on the board: it earns on the lower rows, fires from the base row, and pays a few coins when tapped.</summary>
public partial class BasePlaneComponent : NodeComponent
{
    private const float LiftScale = 1.1f;

    public SpriteRenderer? sprite_renderer;

    /// <summary>Every renderer of the car, lifted above the board together while it is dragged.</summary>
    public SpriteRenderer[] layers = [];

    public Transform? transform_shadow;

    public Transform? transform_turret;

    /// <summary>The car earns idle coins (it stands off the base row).</summary>
    public bool is_earning;

    /// <summary>The car's weapon may fire (it stands on the base row and is not dragged).</summary>
    public bool is_weapon_active;

    public bool is_drag;

    // Cars are never busy: the flag starts set only until the car first reaches the board.
    private bool _isBusy = true;

    private bool _lifted;

    public override NodeComponent SetIndex(int xColumn, int yRow)
    {
        base.SetIndex(xColumn, yRow);
        is_earning = yRow != 0;
        var board = GameManager.Instance;
        is_weapon_active = board is not null ? board.IsBaseActiveWeapon(yRow) : yRow == 0;
        WeaponSetIndex(yRow);
        return this;
    }

    public override NodeComponent SetBusy(bool isBusy)
    {
        if (!isBusy)
        {
            _isBusy = false;
        }

        return this;
    }

    public override bool IsBusy() => _isBusy;

    public override NodeComponent Init(ItemNodeData? item_node_data)
    {
        base.Init(item_node_data);
        if (item_node_data is not null)
        {
            ArmWeapon(item_node_data);
        }

        return this;
    }

    public override void SetStateDrag(bool state)
    {
        is_drag = state;
        is_weapon_active = !state && _YRow == 0;
        WeaponSetStateDrag(state);
        if (state != _lifted)
        {
            _lifted = state;
            var lift = state ? BoardSorting.DragLift : -BoardSorting.DragLift;
            foreach (var layer in layers)
            {
                layer.sortingOrder += lift;
            }
        }

        BoardMotion.Complete(transform);
        transform.localScale = new Vector3(state ? LiftScale : 1f, state ? LiftScale : 1f, 1f);
        if (transform_shadow is not null)
        {
            transform_shadow.localPosition = state ? new Vector3(0.12f, -0.22f, 0f) : new Vector3(0.04f, -0.08f, 0f);
        }
    }

    public override NodeComponent TouchHit()
    {
        var record = _ItemNodeData;
        if (record is null)
        {
            return this;
        }

        double value = record.ProfitPerSec * record.PerCircleTime * GameConfig.PercentCoinEarnFromHitItem;
        var unit = record.ProfitPerSecUnit;
        Helper.FixNumber(ref value, ref unit);
        value *= MathF.Pow(record.ProfitPerUpgradeCoefficient, level_upgrade);
        Helper.FixUnit(ref value, ref unit);
        if (unit == 0 && value < 1)
        {
            value = 1;
        }

        var board = GameManager.Instance;
        var position = GetPosition();
        if (board is not null)
        {
            board.FxEarnCoin(value, unit, position);
            board.FxTapNode(transform, null);
            board.FxTapCoins(position);
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnItem);
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.TapOnItem, null);
        if (Rng.Value < 0.25f)
        {
            SoundManager.PlaySound(AudioEnums.SoundId.ItemTouchTalk);
        }

        return this;
    }

    public override NodeComponent SetDisable()
    {
        IdleUnRegister();
        if (sprite_renderer is not null)
        {
            sprite_renderer.enabled = false;
        }

        is_earning = false;
        is_weapon_active = false;
        WeaponDisable();
        return this;
    }
}
