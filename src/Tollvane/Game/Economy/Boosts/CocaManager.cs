using Tollvane.Engine.Rendering;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>The coca exchange: coins into coca at 10,000 coins a coca, the amount chosen with min, minus, plus and max.</summary>
public sealed class CocaManager : Singleton<CocaManager>, IDialog
{
    public const double CoinsPerCoca = 10_000;

    public static readonly Color Affordable = new(0f, 0f, 1f, 1f);

    public static readonly Color TooDear = new(1f, 0f, 0f, 1f);

    public UICocaManager? _UiCocaManager;

    public double _ExchangeValue;

    public int _ExchangeUnit;

    public double _Coin;

    public int _CoinUnit;

    public double _CoinExchange;

    /// <summary>The coins pay for the amount.</summary>
    public bool IsAffordable { get; private set; }

    /// <summary>The dialog is open.</summary>
    public bool IsEnable { get; private set; }

    protected override void Awake()
    {
        if (RegisterInstance())
        {
            _CoinExchange = CoinsPerCoca;
        }
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        _UiCocaManager?.EnableHud();
        GameManager.InstanceAwake()?.DisableTouch();
        IsEnable = true;
        MinValue();
    }

    public void DisableHud()
    {
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        _UiCocaManager?.Close();
        GameManager.InstanceAwake()?.EnableTouch();
        IsEnable = false;
    }

    public void MinValue()
    {
        _ExchangeValue = Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, CoinsPerCoca, 0) ? 0 : 1;
        _ExchangeUnit = 0;
        Changed();
    }

    public void MinusValue()
    {
        Helper.MinusValue(_ExchangeValue, _ExchangeUnit, 1, 0, out _ExchangeValue, out _ExchangeUnit);
        Changed();
    }

    public void PlusValue()
    {
        Helper.AddValue(ref _ExchangeValue, ref _ExchangeUnit, 1, 0);
        Changed();
    }

    public void MaxValue()
    {
        Helper.GetTimesValue(PlayerData.Coins, PlayerData.CoinUnit, CoinsPerCoca, 0, out _ExchangeValue, out _ExchangeUnit);
        Changed();
    }

    /// <summary>Trades the coins for the coca when they pay for it; otherwise nothing happens.</summary>
    public void ExchangeValue()
    {
        if (!IsAffordable || (_ExchangeValue <= 0 && _ExchangeUnit == 0))
        {
            return;
        }

        Helper.MinusValue(PlayerData.Coins, PlayerData.CoinUnit, _Coin, _CoinUnit, out PlayerData.Coins, out PlayerData.CoinUnit);
        Helper.AddValue(ref PlayerData.Coca, ref PlayerData.CocaUnit, _ExchangeValue, _ExchangeUnit);
        MinValue();
        PlayerData.SaveCoca();
        PlayerData.SaveCoins();
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICoins);
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICoca);
    }

    private void Changed()
    {
        Helper.GetRealExchangeCoins(ref _Coin, ref _CoinUnit, _ExchangeValue, _ExchangeUnit, _CoinExchange > 0 ? _CoinExchange : CoinsPerCoca, 0);
        IsAffordable = !Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, _Coin, _CoinUnit);
        var shown = ApplicationManager.Instance?.AppendFromUnit(_ExchangeValue, _ExchangeUnit, 1)
            ?? _ExchangeValue.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        var cost = ApplicationManager.Instance?.AppendFromCashUnit(_Coin, _CoinUnit) ?? BoardText.Amount(_Coin, _CoinUnit);
        _UiCocaManager?.Show(shown, cost, IsAffordable ? Affordable : TooDear);
    }
}
