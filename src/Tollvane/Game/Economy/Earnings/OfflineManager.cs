using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>
/// The reward for the time the game was closed, offered once at start: a share of the profit per second for the
/// hours away, capped by the table, collected as it is or tripled for diamonds.
/// </summary>
public sealed class OfflineManager : Singleton<OfflineManager>, IDialog
{
    public const int TripleDiamonds = 5;

    /// <summary>Time away below this is a restart, not an absence: no dialog for it.</summary>
    public const double MinSecondsAway = 60;

    public UIOfflineManager? _UiOfflineManager;

    public OfflineData _OfflineData = null!;

    public double _RevenueOffline;

    public int _RevenueUnit;

    /// <summary>What the boosts and timers did while the game was shut, listed under the reward.</summary>
    public readonly AwayReport _AwayReport = new();

    /// <summary>The dialog is open with a reward not yet paid.</summary>
    public bool IsOffering { get; private set; }

    protected override void Awake()
    {
        if (RegisterInstance())
        {
            _OfflineData ??= ConfigTables.Current.OfflineData;
            _AwayReport.Changed += ShowAwayLines;
        }
    }

    // Boosts reconcile during the first frame, some after the dialog opened: each line joins it as it comes.
    private void ShowAwayLines(AwayReport report)
    {
        if (IsOffering)
        {
            _UiOfflineManager?.SetAwayLines(report.Lines);
        }
    }

    /// <summary>Offers the reward for the time since the stored last-online time at <paramref name="profitPerSec"/>.</summary>
    public void EnableOfflineProfit(double profitPerSec, int profitUnit)
    {
        var away = SecondsAway();
        var credited = _OfflineData.GetMaxSeconds(away);
        if (credited < MinSecondsAway || (Math.Truncate(profitPerSec) == 0 && profitUnit == 0) || !double.IsFinite(profitPerSec))
        {
            PlayerData.SaveLastTimeOnline();
            _AwayReport.Close();
            return;
        }

        var hours = (int)(credited / 3600);
        var share = _OfflineData.GetPercentProfit(hours);
        var effective = credited * share;
        var earned = profitPerSec * effective;
        var unit = profitUnit;
        Helper.FixUnit(ref earned, ref unit);
        Helper.AddValue(ref _RevenueOffline, ref _RevenueUnit, earned, unit);
        var view = _UiOfflineManager;
        EnableOfflineManager();
        view?.SetRevenue("$" + BoardText.Amount(_RevenueOffline, _RevenueUnit), "$" + Tripled());
        view?.SetTimeCredited(Helper.ConvertToTime(effective));
        view?.SetTimeAway(Helper.ConvertToTime(away), Helper.ConvertToTime(credited), (share * 100f).ToString("0.##", CultureInfo.InvariantCulture), capped: credited < away);
        view?.SetAwayLines(_AwayReport.Lines);
    }

    public void EnableOfflineManager() => EnableHud();

    /// <summary>Collect: the reward as it is.</summary>
    public void DisableOfflineManager()
    {
        if (!IsOffering)
        {
            return;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        Close();
        UpdateValueEarned();
        SoundManager.PlaySound(AudioEnums.SoundId.OfflineGetCoins);
    }

    /// <summary>Triple for five diamonds; without them the alert, and the dialog stays.</summary>
    public void UseDiamondForRevenue()
    {
        if (!IsOffering)
        {
            return;
        }

        if (ApplicationManager.IsMinusCurrency(TripleDiamonds, 0, CurrencyEnums.CurrencyId.Diamonds))
        {
            ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUIDiamonds, null);
            OnBuyCompleted();
            return;
        }

        ApplicationManager.AlertNotEnoughCurrency(CurrencyEnums.CurrencyId.Diamonds);
    }

    public void OnBuyCompleted()
    {
        Helper.AddValue(ref _RevenueOffline, ref _RevenueUnit, _RevenueOffline, _RevenueUnit, 2);
        var shown = "$" + BoardText.Amount(_RevenueOffline, _RevenueUnit);
        _UiOfflineManager?.SetRevenue(shown, shown);
        DisableOfflineManager();
    }

    /// <summary>Pays the reward: as flying coins with a HUD, straight into the balance without one.</summary>
    public void UpdateValueEarned()
    {
        var reward = _RevenueOffline;
        var unit = _RevenueUnit;
        _RevenueOffline = 0;
        _RevenueUnit = 0;
        IsOffering = false;
        _AwayReport.Close();
        var flights = GameActionManager.InstanceAwake();
        var hud = UIGameManager.InstanceAwake();
        PlayerData._LastTimeOnline = Helper.GetUtcTimeString();
        if (flights is not null && hud is not null)
        {
            flights.InstanceFxCoins(Vector3.Zero, hud.GetPositionHubCoins(), reward, unit);
            PlayerData.SaveLastTimeOnline();
            flights.FxDisplayGold(Vector3.Zero, "+" + BoardText.Amount(reward, unit));
            return;
        }

        Helper.AddValue(ref PlayerData.Coins, ref PlayerData.CoinUnit, reward, unit);
        PlayerData.SaveCoins();
        PlayerData.SaveLastTimeOnline();
        ActionManagerExtension.PostActionEvent(this, ActionEnums.ActionID.RefreshUICoins, null);
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        IsOffering = true;
        _UiOfflineManager?.EnableHud();
        GameManager.InstanceAwake()?.DisableTouch();
        SoundManager.PlaySound(AudioEnums.SoundId.WelcomeBackDialog);
    }

    /// <summary>Another dialog took over: the reward is paid as it is, never lost.</summary>
    public void DisableHud()
    {
        if (!IsOffering)
        {
            return;
        }

        Close();
        UpdateValueEarned();
    }

    // A reward still on offer when the game quits is paid as it is: the quit saves the last-online time, so it
    // would otherwise be gone.
    protected override void OnApplicationQuit()
    {
        if (IsOffering)
        {
            Close();
            UpdateValueEarned();
        }
    }

    private void Close()
    {
        _UiOfflineManager?.DisableHud();
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
    }

    private string Tripled()
    {
        var value = _RevenueOffline;
        var unit = _RevenueUnit;
        Helper.AddValue(ref value, ref unit, value, unit, 2);
        return BoardText.Amount(value, unit);
    }

    // Seconds since the stored last-online time, read on the engine clock; an unreadable time pays nothing.
    private static double SecondsAway()
    {
        if (!Helper.TryParseUtcTime(PlayerData._LastTimeOnline, out var last))
        {
            Log.Warning($"The stored last-online time '{PlayerData._LastTimeOnline}' is not a time; no offline reward is paid for it.");
            PlayerData._LastTimeOnline = Helper.GetUtcTimeString();
            return 0;
        }

        return (Time.UtcNow - last).TotalSeconds;
    }
}
