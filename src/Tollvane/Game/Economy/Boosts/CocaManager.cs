using Tollvane.Engine.Rendering;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>
/// The coca exchange: coins into coca at 10,000 coins a coca, the amount chosen with min, minus, plus and max.
/// The board keeps earning behind the dialog, so while it is open every change of the coins is heard: the price
/// turns blue once the coins pay for it, and an amount the player has not touched rises from 0 to 1 once they can.
/// </summary>
public sealed class CocaManager : Singleton<CocaManager>, IDialog
{
    public const double CoinsPerCoca = 10_000;

    // A product and a quotient of doubles may land a hair above the coins they came from: "Max" must stay affordable.
    private const double RoundingMargin = 1e-9;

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

    /// <summary>The player has set the amount with a button since the dialog opened.</summary>
    public bool IsAmountChosen { get; private set; }

    private Action<object?>? _handleCoins;

    protected override void Awake()
    {
        if (RegisterInstance())
        {
            _CoinExchange = CoinsPerCoca;
        }
    }

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        _handleCoins = static _ => Instance?.OnCoinsChanged();
        this.RegisterActionEvent(ActionEnums.ActionID.RefreshUICoins, _handleCoins);
    }

    protected override void OnDestroy()
    {
        if (IsInstance && _handleCoins is not null)
        {
            this.RemoveActionEvent(ActionEnums.ActionID.RefreshUICoins, _handleCoins);
        }

        base.OnDestroy();
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        _UiCocaManager?.EnableHud();
        GameManager.InstanceAwake()?.DisableTouch();
        IsEnable = true;
        MinValue();
        IsAmountChosen = false;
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
        IsAmountChosen = true;
        Helper.MinusValue(_ExchangeValue, _ExchangeUnit, 1, 0, out _ExchangeValue, out _ExchangeUnit);
        Changed();
    }

    public void PlusValue()
    {
        IsAmountChosen = true;
        Helper.AddValue(ref _ExchangeValue, ref _ExchangeUnit, 1, 0);
        Changed();
    }

    public void MaxValue()
    {
        IsAmountChosen = true;
        Helper.GetTimesValue(PlayerData.Coins, PlayerData.CoinUnit, CoinsPerCoca, 0, out _ExchangeValue, out _ExchangeUnit);
        Changed();
    }

    /// <summary>Trades the coins for the coca when they pay for it; otherwise nothing happens.</summary>
    public void ExchangeValue()
    {
        // The coins may have moved since the price was shown: judge them as they are now.
        Changed();
        if (!IsAffordable || (_ExchangeValue <= 0 && _ExchangeUnit == 0))
        {
            return;
        }

        Helper.MinusValue(PlayerData.Coins, PlayerData.CoinUnit, _Coin, _CoinUnit, out PlayerData.Coins, out PlayerData.CoinUnit);
        Helper.AddValue(ref PlayerData.Coca, ref PlayerData.CocaUnit, _ExchangeValue, _ExchangeUnit);
        MinValue();
        IsAmountChosen = false;
        PlayerData.SaveCoca();
        PlayerData.SaveCoins();
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICoins);
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICoca);
    }

    /// <summary>The coins changed: an untouched amount follows them, a chosen one keeps and is judged again.</summary>
    private void OnCoinsChanged()
    {
        if (!IsEnable)
        {
            return;
        }

        var wasZero = _ExchangeValue <= 0;
        if (!IsAmountChosen && wasZero && !Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, CoinsPerCoca, 0))
        {
            MinValue();
            return;
        }

        var wasAffordable = IsAffordable;
        IsAffordable = Judge();
        if (IsAffordable != wasAffordable)
        {
            _UiCocaManager?.SetColor(IsAffordable ? Affordable : TooDear);
        }
    }

    private void Changed()
    {
        Helper.GetRealExchangeCoins(ref _Coin, ref _CoinUnit, _ExchangeValue, _ExchangeUnit, _CoinExchange > 0 ? _CoinExchange : CoinsPerCoca, 0);
        IsAffordable = Judge();
        var shown = ApplicationManager.Instance?.AppendFromUnit(_ExchangeValue, _ExchangeUnit, 1)
            ?? _ExchangeValue.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        var cost = ApplicationManager.Instance?.AppendFromCashUnit(_Coin, _CoinUnit) ?? BoardText.Amount(_Coin, _CoinUnit);
        _UiCocaManager?.Show(shown, cost, IsAffordable ? Affordable : TooDear);
    }

    /// <summary>True when the coins pay the cost; a cost above them by rounding alone becomes the coins themselves.</summary>
    private bool Judge()
    {
        var coins = PlayerData.Coins;
        var coinUnit = PlayerData.CoinUnit;
        if (!Helper.IsShort(coins, coinUnit, _Coin, _CoinUnit))
        {
            return true;
        }

        Helper.MinusValue(_Coin, _CoinUnit, coins, coinUnit, out var over, out var overUnit);
        if (Helper.IsShort(over, overUnit, coins * RoundingMargin, coinUnit))
        {
            _Coin = coins;
            _CoinUnit = coinUnit;
            return true;
        }

        return false;
    }
}
