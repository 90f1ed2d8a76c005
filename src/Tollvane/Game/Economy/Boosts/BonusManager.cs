/*
 * Runs a tappable bag on the field that pays some seconds of the current profit, and starts the
 * gift's routine. Start launches both routines; Appearance hides the bag, waits out the stored
 * timer, shows it and draws a reward, and OnMovingEnd draws another whenever the bag's movement
 * ends. The board hands touches to PostPositionBonusCoins, which calls EnableBonusCurrency on a
 * hit; that pays, stores the time and restarts Appearance. The drawn id, profit and profit_unit
 * are shared by drawing, labelling and paying.
 */
using System.Collections;
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Engine.UI;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>
/// The floating coin bag that drifts over the field and pays a few seconds of profit when tapped, and the gift:
/// a HUD button that comes every two minutes and opens the bonus dialog with a drawn reward.
/// </summary>
public sealed partial class BonusManager : Singleton<BonusManager>, IDialog
{
    public Transform? transform_hub_reward;

    public TextMesh? label_value_get;

    public SpriteRenderer? icon_currency;

    public SpriteRenderer? icon_reward;

    public FxMoving? fx_moving_bonus;

    public Image? icon_currency_ui;

    /// <summary>
    /// Null until Awake unless already assigned; the null-forgiving initialiser only quiets the
    /// compiler.
    /// </summary>
    public BonusData _BonusData = null!;

    public BonusData _CurrencyData = null!;

    public Transform? transform_bonus_coins;

    /// <summary>
    /// Full width of the tap box in the units of the bag's position; half of it counts on either
    /// side of the centre.
    /// </summary>
    public float width_bonus_currency = 1.2f;

    public float height_bonus_currency = 1.2f;

    public Text? description_free_reward;

    public Text? label_bonus_reward;

    public BonusEnums.BonusId _BonusId;

    /// <summary>
    /// The floating bag's current draw. Its quantity in _CurrencyData is used as seconds of profit,
    /// not as coins.
    /// </summary>
    public BonusEnums.BonusId _BonusCurrencyId;

    /// <summary>The gift is due: its HUD button shows.</summary>
    public bool is_enabled_bonus_reward;

    /// <summary>The floating bonus is shown and can be tapped.</summary>
    public bool is_enabled_bonus_currency;

    /// <summary>The bonus dialog is open.</summary>
    public bool IsEnable;

    /// <summary>HUD interaction is allowed; follows <c>SetStateInteractUI</c>.</summary>
    public bool IsReady;

    public Vector3 position_bonus;

    public Vector3 position_bonus_coins;

    /// <summary>
    /// The running Appearance, kept so that a restart can stop it before starting the next one.
    /// </summary>
    public RoutineHandle _HandleAppear;

    public RoutineHandle _HandleGift;

    /// <summary>
    /// Means an amount only together with profit_unit; Amount writes both at once, so set or read
    /// them as a pair.
    /// </summary>
    public double profit;

    public int profit_unit;

    public IHudArt? art;

    /// <summary>
    /// Both handlers are kept in fields so that OnDestroy removes the very delegates that Start
    /// added.
    /// </summary>
    private Action<object?>? _handleInteract;
    private Action? _handleMovingEnd;

    protected override void Awake()
    {
        // Only the object that registers as the instance loads the tables, and data assigned
        // beforehand is kept.
        if (RegisterInstance())
        {
            _BonusData ??= ConfigTables.Current.BonusData;
            _CurrencyData ??= ConfigTables.Current.CurrencyData;
        }
    }

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        RestartAppearance();
        // The static lambda captures nothing and looks the manager up at call time, so an event
        // that finds no instance does nothing. A payload that is not a bool leaves IsReady as it
        // was.
        _handleInteract = static state =>
        {
            if (state is bool value && Instance is { } bonus)
            {
                bonus.IsReady = value;
            }
        };
        this.RegisterActionEvent(ActionEnums.ActionID.SetStateInteractUI, _handleInteract);
        if (fx_moving_bonus is not null)
        {
            _handleMovingEnd = OnMovingEnd;
            fx_moving_bonus.OnMovingEnd += _handleMovingEnd;
        }

        IsReady = true;
        SetShown(transform_hub_reward, false);
        if (AwayReport.CameDueWhileAway(PlayerData._LastTimeAppearBonusReward, GameConfig.MaxTimeWaitingAppearBonus))
        {
            AwayReport.Note(new AwayLine(AwayLine.What.GiftReady, 0));
        }

        _HandleGift = StartRoutine(WatchGift());
    }

    protected override void OnDestroy()
    {
        // A null _handleInteract means Start never got as far as subscribing, so there is nothing
        // to remove.
        if (IsInstance && _handleInteract is not null)
        {
            this.RemoveActionEvent(ActionEnums.ActionID.SetStateInteractUI, _handleInteract);
            if (fx_moving_bonus is not null)
            {
                fx_moving_bonus.OnMovingEnd -= _handleMovingEnd;
            }
        }

        base.OnDestroy();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // The wait was fixed when Appearance began, so on resume it is worked out again from the
        // stored time. A bag already on show shrinks, and returns with a new draw once any
        // remaining wait is over.
        if (!pauseStatus && IsInstance)
        {
            RestartAppearance();
        }
    }

    /// <summary>A touch on the field: true when it caught the floating bonus (the board then ignores it).</summary>
    public bool PostPositionBonusCoins(float x, float y, float z)
    {
        // The bag takes no touch while a dialog is open, the HUD is barred or the bag is hidden,
        // so the touch stays with the board.
        if (IsEnable || !IsReady || ApplicationManager.Instance is { IsDialogEnable: true } || !is_enabled_bonus_currency || transform_bonus_coins is null)
        {
            return false;
        }

        position_bonus_coins = new Vector3(x, y, z);
        var at = transform_bonus_coins.position;
        // The edges themselves miss and z is ignored. With the bag at x = 2 and a width of 1.2,
        // only touches between 1.4 and 2.6 can hit.
        var hit = x > at.X - (width_bonus_currency / 2f) && x < at.X + (width_bonus_currency / 2f)
            && y > at.Y - (height_bonus_currency / 2f) && y < at.Y + (height_bonus_currency / 2f);
        if (hit)
        {
            EnableBonusCurrency();
        }

        return hit;
    }

    /// <summary>Pays the floating bonus at the current profit per second and sends it away for thirty seconds.</summary>
    public void EnableBonusCurrency()
    {
        // Worked out again at the tap because the profit rate may have moved since UpdateReward
        // wrote the label.
        Amount(_CurrencyData.GetQuantity(_BonusCurrencyId), out profit, out profit_unit);
        var board = GameManager.InstanceAwake();
        if (EarningManager.Instance is not null && board is not null)
        {
            board.FxEarnCoin(profit, profit_unit, transform_bonus_coins?.position ?? Vector3.Zero);
        }

        // Effects play one unit below the touch point that PostPositionBonusCoins stored, while
        // the coins start from the bag itself.
        var effect = new Vector3(position_bonus_coins.X, position_bonus_coins.Y - 1f, position_bonus_coins.Z);
        board?.FxTapCoins(effect);
        board?.FxFlower(effect);
        SoundManager.PlaySound(AudioEnums.SoundId.BalloonClick);
        // The new time has to be stored before RestartAppearance, since Appearance takes its wait
        // from it; in the other order the old, expired time would bring the bag straight back.
        PlayerData._LastTimeAppearBonusCurrency = Helper.GetUtcTimeString();
        PlayerData.SaveLastTimeAppearBonusCurrency();
        RestartAppearance();
        this.PostMissionEvent(MissionEnums.MissionId.GetBonus);
    }

    /// <summary>Seconds until the floating bonus shows again.</summary>
    public int SecondsUntilAppearance() =>
        Math.Max(0, GameConfig.MaxTimeWaitingAppearCurrency - BoostClock.SecondsSince(
            ref PlayerData._LastTimeAppearBonusCurrency, PlayerData.KeyAppearCurrency, PlayerData.SaveLastTimeAppearBonusCurrency));

    /// <summary>The amount the current draw shows: its seconds of the real profit per second, 1 a second at least.</summary>
    public void UpdateReward()
    {
        SetShown(icon_currency?.transform, false);
        Amount(_CurrencyData.GetQuantity(_BonusCurrencyId), out profit, out profit_unit);
        if (label_value_get is not null)
        {
            label_value_get.text = ApplicationManager.Instance?.AppendFromCashUnit(profit, profit_unit) ?? BoardText.Amount(profit, profit_unit);
        }

        if (icon_reward is not null && art is not null)
        {
            // Without an icon for this draw the previous sprite stays.
            icon_reward.sprite = art.Icon(_CurrencyData.GetIcon(_BonusCurrencyId)) ?? icon_reward.sprite;
        }
    }

    /// <summary><paramref name="seconds"/> of the real profit per second; below 1 a second counts as 1.</summary>
    public static void Amount(double seconds, out double value, out int unit)
    {
        var earnings = EarningManager.Instance;
        var rate = earnings?._RealProfitPerSec ?? 1d;
        var rateUnit = earnings?._RealProfitUnit ?? 0;
        // Only unit 0 has the floor: a rate of 0.4 in unit 0 becomes 1, so 30 seconds give 30,
        // whereas 0.4 in a higher unit is left alone.
        if (rateUnit == 0 && rate < 1d)
        {
            rate = 1d;
        }

        value = rate * seconds;
        unit = rateUnit;
        Helper.FixUnit(ref value, ref unit);
    }

    /// <summary>
    /// Redraws the reward and refreshes label and icon together, so that what is shown matches what
    /// a tap would pay.
    /// </summary>
    private void OnMovingEnd()
    {
        _BonusCurrencyId = _CurrencyData.GetRandomBonus();
        UpdateReward();
    }

    private void RestartAppearance()
    {
        // Stopping the old routine first keeps two Appearances from moving the same bag and
        // raising the flag at different times.
        _HandleAppear.Stop();
        _HandleAppear = StartRoutine(Appearance());
    }

    private IEnumerator Appearance()
    {
        var wait = SecondsUntilAppearance();
        // Dropped before the shrink, so a touch on the vanishing bag is not paid again.
        is_enabled_bonus_currency = false;
        var target = transform_bonus_coins;
        if (target is not null)
        {
            // A tween still running on the bag would fight the new one over its scale.
            Tween.Kill(target);
            Tween.Scale(target, Vector3.Zero, 0.2f).SetEase(Ease.InBack).SetTarget(target);
        }

        // Lasts as long as the shrink, so the bag is deactivated only after the animation has
        // played.
        yield return Wait.Seconds(0.2f);
        SetShown(target, false);
        yield return Wait.Seconds(wait);
        if (target is not null)
        {
            target.gameObject.SetActive(true);
            target.localScale = Vector3.Zero;
            Tween.Scale(target, 1.2f, 0.2f).SetTarget(target);
        }

        // Raised only after the full wait; from here PostPositionBonusCoins can accept a hit.
        is_enabled_bonus_currency = true;
        _BonusCurrencyId = _CurrencyData.GetRandomBonus();
        UpdateReward();
    }
}
