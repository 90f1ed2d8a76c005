/*
 * Connects a car to idle income. IdleRegister and IdleUnRegister add and remove it from the idle
 * timer and the earnings total, with IsIdleGold keeping the two calls paired. Registration ignores
 * the car's row; EarnCoins checks that itself on each cycle.
 */
using Tollvane.Game.Config;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Board;

public partial class BasePlaneComponent : IIdle
{
    /// <summary>The car is registered with the idle earnings.</summary>
    public bool IsIdleGold;

    /// <summary>
    /// A repeated call does nothing, so the car's income is not counted twice; a car without a
    /// record stays unregistered.
    /// </summary>
    public void IdleRegister()
    {
        if (IsIdleGold || _ItemNodeData is null)
        {
            return;
        }

        IsIdleGold = true;
        GameIdleAction.InstanceAwake()?.RegisterIdle(this, _ItemNodeData.PerCircleTime);
        EarningManager.InstanceAwake()?.RegisterData(_ItemNodeData);
        UIGameManager.InstanceAwake()?.UpdateTextProfitPerSec();
    }

    public void IdleUnRegister()
    {
        if (!IsIdleGold)
        {
            return;
        }

        IsIdleGold = false;
        GameIdleAction.InstanceAwake()?.UnRegisterIdle(this);
        if (_ItemNodeData is not null)
        {
            // Withdraws the record held now, so unregister before giving the car a different one.
            EarningManager.InstanceAwake()?.UnRegisterData(_ItemNodeData);
        }

        UIGameManager.InstanceAwake()?.UpdateTextProfitPerSec();
    }

    public bool IsStop() => !IsIdleGold;

    /// <summary>One production cycle's pay, only off the base row: the rate times the cycle, through the multiplier.</summary>
    public void EarnCoins()
    {
        var record = _ItemNodeData;
        if (!IsIdleMinerGold || record is null)
        {
            return;
        }

        double value = record.ProfitPerSec * record.PerCircleTime;
        var unit = record.ProfitPerSecUnit;
        Helper.FixNumber(ref value, ref unit);
        // Each upgrade level multiplies the pay again: a coefficient of 2 at level 3 gives 8
        // times.
        value *= MathF.Pow(record.ProfitPerUpgradeCoefficient, level_upgrade);
        EarningManager.InstanceAwake()?.GetRealEarning(ref value, ref unit);
        // Pay below one coin in the lowest unit is raised to 1, so 0.6 becomes 1.
        if (unit == 0 && value < 1)
        {
            value = 1;
        }

        var board = GameManager.Instance;
        if (board is not null)
        {
            board.FxDisplayEarnCoin(value, unit, GetPosition());
            board.FxTapNode(transform, null);
        }
    }
}
