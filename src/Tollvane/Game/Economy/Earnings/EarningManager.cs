using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>
/// The earnings multiplier every payout but a tap goes through, and the board's profit per second kept
/// incrementally: each registration adds its car's rate and remembers it, so leaving takes away exactly what
/// joining added, and an upgrade re-rates the registered cars of its level.
/// </summary>
public sealed class EarningManager : Singleton<EarningManager>
{
    public double profit_data;

    public int profit_unit;

    public List<ItemNodeData> _DataInMining = new(24);

    public double _ProfitPerSec;

    public int _ProfitUnit;

    public double _RealProfitPerSec;

    public int _RealProfitUnit;

    // The rate each entry of _DataInMining added, index-aligned with it.
    private readonly List<double> _addedValue = new(24);
    private readonly List<int> _addedUnit = new(24);

    private Action<object?>? _handleUpdateEarningCoins;
    private Action<object?>? _handleRefreshUpgradeItems;

    public double ProfitPerSec => _ProfitPerSec;

    public int ProfitUnit => _ProfitUnit;

    protected override void Awake()
    {
        if (!RegisterInstance())
        {
            return;
        }

        _handleUpdateEarningCoins = OnUpdateEarningCoins;
        _handleRefreshUpgradeItems = OnRefreshUpgradeItems;
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.UpdateEarningCoins, _handleUpdateEarningCoins);
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUpgradeItems, _handleRefreshUpgradeItems);
        OnUpdateEarningCoins(null);
    }

    protected override void OnDestroy()
    {
        if (_handleUpdateEarningCoins is not null)
        {
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.UpdateEarningCoins, _handleUpdateEarningCoins);
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshUpgradeItems, _handleRefreshUpgradeItems!);
        }

        base.OnDestroy();
    }

    /// <summary>The rate of one car of <paramref name="data"/>'s level with its level's current upgrade count.</summary>
    public static void GetCarRate(ItemNodeData data, out double value, out int unit)
    {
        ArgumentNullException.ThrowIfNull(data);
        var upgrades = (uint)(data.Level - 1) < (uint)PlayerData.ShopItemUpgradeProfitPercent.Count
            ? PlayerData.GetNumberUpgradeItemProfitCoefficient(data.Level)
            : 0;
        value = data.ProfitPerSec * (double)MathF.Pow(data.ProfitPerUpgradeCoefficient, upgrades);
        unit = data.ProfitPerSecUnit;
        Helper.FixUnit(ref value, ref unit);
    }

    public void RegisterData(ItemNodeData data)
    {
        GetCarRate(data, out var value, out var unit);
        _DataInMining.Add(data);
        _addedValue.Add(value);
        _addedUnit.Add(unit);
        Helper.AddValue(ref _ProfitPerSec, ref _ProfitUnit, value, unit);
        RefreshRealProfit();
    }

    /// <summary>Takes away the first registered car of <paramref name="data"/>'s level; a level not registered changes nothing.</summary>
    public void UnRegisterData(ItemNodeData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var index = IndexOfLevel(data.Level, 0);
        if (index < 0)
        {
            return;
        }

        Subtract(_addedValue[index], _addedUnit[index]);
        _DataInMining.RemoveAt(index);
        _addedValue.RemoveAt(index);
        _addedUnit.RemoveAt(index);
        if (_DataInMining.Count == 0)
        {
            // Nothing left earns: no rounding residue may stay behind.
            _ProfitPerSec = 0;
            _ProfitUnit = 0;
        }

        RefreshRealProfit();
    }

    /// <summary>Recomputes the equipment bonus and the real rate, and shows it.</summary>
    public void OnUpdateEarningCoins(object? parameter)
    {
        profit_data = 0;
        profit_unit = 0;
        GameData.InstanceAwake()?.GetProfit(EquipmentEnums.AbilityId.IncreaseEarnCoins, ref profit_data, ref profit_unit);
        RefreshRealProfit();
        UIGameManager.InstanceAwake()?.UpdateTextProfitPerSec();
    }

    /// <summary>Applies the equipment bonus and the coin reward boost to the amount in place.</summary>
    public void GetRealEarning(ref double value, ref int unit)
    {
        Helper.AddValue(ref value, ref unit, value * profit_data / 100, unit);
        value += value * Contains.MultiRewardFromLuckyWheel;
        Helper.FixUnit(ref value, ref unit);
    }

    /// <summary>The real rate with its suffix and two decimals.</summary>
    public string GetProfitPerSec() => BoardText.Cash(_RealProfitPerSec, _RealProfitUnit, 2);

    // An upgrade changes the rate of every registered car of its level; without a level (a snapshot applied) all.
    private void OnRefreshUpgradeItems(object? parameter)
    {
        var level = parameter is int given ? given : -1;
        var changed = false;
        for (var i = 0; i < _DataInMining.Count; i++)
        {
            var data = _DataInMining[i];
            if (level >= 0 && data.Level != level)
            {
                continue;
            }

            GetCarRate(data, out var value, out var unit);
            if (value == _addedValue[i] && unit == _addedUnit[i])
            {
                continue;
            }

            Subtract(_addedValue[i], _addedUnit[i]);
            Helper.AddValue(ref _ProfitPerSec, ref _ProfitUnit, value, unit);
            _addedValue[i] = value;
            _addedUnit[i] = unit;
            changed = true;
        }

        if (changed)
        {
            ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.UpdateEarningCoins, null);
        }
    }

    private int IndexOfLevel(int level, int from)
    {
        for (var i = from; i < _DataInMining.Count; i++)
        {
            if (_DataInMining[i].Level == level)
            {
                return i;
            }
        }

        return -1;
    }

    private void Subtract(double value, int unit)
    {
        Helper.MinusValue(_ProfitPerSec, _ProfitUnit, value, unit, out _ProfitPerSec, out _ProfitUnit);
        Helper.FixUnit(ref _ProfitPerSec, ref _ProfitUnit);
    }

    private void RefreshRealProfit()
    {
        _RealProfitPerSec = _ProfitPerSec;
        _RealProfitUnit = _ProfitUnit;
        GetRealEarning(ref _RealProfitPerSec, ref _RealProfitUnit);
    }
}
