using System.Collections;
using System.Diagnostics;
using Tollvane.Engine.Core;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Timing;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Core;

/// <summary>
/// Frame rate and screen, pause handling, the one open dialog, spending currencies, the shared alerts and the
/// number texts of the game scene. It is created first in the game scene.
/// </summary>
public sealed class ApplicationManager : Singleton<ApplicationManager>
{
    /// <summary>Seconds between forced collections of the memory-clean routine.</summary>
    public const float MemoryCleanInterval = 15f;

    /// <summary>The store page the rating prompt opens.</summary>
    public const string StoreUrl = "https://tollvane.game/store";

    /// <summary>True once the board has finished starting; false from the creation of this manager until then.</summary>
    public static bool IsGameReady;

    public LevelData _LevelData = null!;
    public ItemNodeGroupData _ItemNodeGroupData = null!;
    public Unit _Unit = null!;
    public RandomReward _RandomReward = null!;
    public RandomReward _RandomTouchBox = null!;
    public RewardIcon _RewardIcon = null!;

    public bool IsDialogEnable;
    public IDialog? _IDialog;

    /// <summary>Reusable builder of the number texts.</summary>
    public StringFast _StringFast = new(32);

    private UnitText _unitText = null!;

    /// <summary>The memory-clean routine keeps running while set.</summary>
    public bool _IsUpdate;

    /// <summary>A short message to show (the message manager subscribes; without it the text is logged).</summary>
    public static event Action<string>? MessageRequested;

    /// <summary>The rating prompt is asked for; the argument forces it open.</summary>
    public static event Action<bool>? RateRequested;

    // An engine reset forgets the scene: the board that was ready and the views that listened go with it.
    static ApplicationManager() => EngineState.AddResetHandler(static () =>
    {
        IsGameReady = false;
        MessageRequested = null;
        RateRequested = null;
    });

    protected override void Awake()
    {
        if (!RegisterInstance())
        {
            return;
        }

        var tables = ConfigTables.Current;
        _LevelData ??= tables.LevelData;
        _ItemNodeGroupData ??= tables.ItemNodeGroupData;
        _Unit ??= tables.Unit;
        _RandomReward ??= tables.RandomReward;
        _RandomTouchBox ??= tables.RandomTouchBox;
        _RewardIcon ??= tables.RewardIcon;
        _unitText = new UnitText(_Unit, _StringFast);

        GameConfig._DefaultNumberBaseActive = 1;
        GameConfig._NumberBasePlusForEachLevel = 1;
        GameConfig._MaxNumberBaseActiveForEarning = 15;
        GameConfig._DiamondBuySpeedUp = 3;
        GameConfig._MaxLevel = _LevelData.GetMaxLevel();
        PlayerData.ClampProgress(GameConfig._MaxLevel, _ItemNodeGroupData.GetMaxLevel());
        ApplyFrameRate();
        SoundManager.RefreshSettings();
        Input.multiTouchEnabled = false;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        _IsUpdate = true;
        IsGameReady = false;

        LoadLevelParameter();
    }

    // Routines run only on an enabled behaviour, which this becomes after Awake.
    protected override void Start()
    {
        if (IsInstance)
        {
            StartRoutine(MemoryClean());
        }
    }

    /// <summary>60 frames per second, or 30 with the battery saver on.</summary>
    public static void ApplyFrameRate() => Application.targetFrameRate = Contains.IsBatteryOn ? 30 : 60;

    /// <summary>One player level up, through the action manager when the scene has one.</summary>
    public void LevelUp() => UI.Hud.GameActionManager.InstanceAwake()?.LevelUp();

    /// <summary>Seconds of coin reward boost (mission rewards), through the action manager when the scene has one.</summary>
    public void AddMultiRewardCoins(int time) => UI.Hud.GameActionManager.InstanceAwake()?.SetMultiRewardCoins(time);

    /// <summary>The experience needed to leave the player's current level.</summary>
    public void LoadLevelParameter() => Contains.ExpNeedReach = _LevelData.GetExpWithLevel(PlayerData.Level);

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            PlayerData._LastTimeOnline = Helper.GetUtcTimeString();
            PlayerData.SaveLastTimeOnline();
            RetentionNotification.Schedule();
            Time.timeScale = 0f;
        }
        else
        {
            Time.timeScale = 1f;
            RetentionNotification.Cancel();
        }
    }

    // Quitting is leaving like pausing is: without it the session just played would count as time away.
    protected override void OnApplicationQuit()
    {
        PlayerData._LastTimeOnline = Helper.GetUtcTimeString();
        PlayerData.SaveLastTimeOnline();
    }

    protected override void OnDestroy()
    {
        _IsUpdate = false;
        base.OnDestroy();
    }

    /// <summary>Records <paramref name="dialog"/> as the open dialog, closing the one open before.</summary>
    public void SetDialog(IDialog dialog)
    {
        var previous = _IDialog;
        if (previous is not null && !ReferenceEquals(previous, dialog))
        {
            previous.DisableHud();
        }

        _IDialog = dialog;
        IsDialogEnable = true;
    }

    /// <summary>Forgets <paramref name="dialog"/> if it is the one recorded; no dialog counts as open afterwards.</summary>
    public void UnSetDialog(IDialog dialog)
    {
        if (ReferenceEquals(_IDialog, dialog))
        {
            _IDialog = null;
        }

        IsDialogEnable = false;
    }

    /// <summary>
    /// Spends (<paramref name="value"/>, <paramref name="unit"/>) of currency <paramref name="id"/> when the balance
    /// allows it; the only way the game spends. Amounts are compared in one normal form whatever form each side
    /// is in, so a price can never exceed the balance it is taken from. A NaN, infinite or negative amount spends
    /// nothing and is logged.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="id"/> is not a currency.</exception>
    public static bool IsMinusCurrency(double value, int unit, CurrencyEnums.CurrencyId id)
    {
        if (id is < CurrencyEnums.CurrencyId.Diamonds or > CurrencyEnums.CurrencyId.Lock)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, $"Currency {(int)id} does not exist; expected one of {string.Join(", ", Enum.GetNames<CurrencyEnums.CurrencyId>())}.");
        }

        if (!double.IsFinite(value) || value < 0)
        {
            Log.Warning($"Refused to spend {value} (unit {unit}) of {id}: an amount must be a finite number of at least 0.");
            return false;
        }

        switch (id)
        {
            case CurrencyEnums.CurrencyId.Diamonds:
                if (PlayerData.Diamonds < value)
                {
                    return false;
                }

                PlayerData.Diamonds -= (int)value;
                PlayerData.SaveDiamonds();
                return true;
            case CurrencyEnums.CurrencyId.Coca:
                if (Helper.IsShort(PlayerData.Coca, PlayerData.CocaUnit, value, unit))
                {
                    return false;
                }

                Helper.MinusValue(PlayerData.Coca, PlayerData.CocaUnit, value, unit, out PlayerData.Coca, out PlayerData.CocaUnit);
                PlayerData.SaveCoca();
                ActionEventDispatcher.InstanceAwake()?.PostEvent(ActionEnums.ActionID.RefreshUIDiamonds, null);
                return true;
            case CurrencyEnums.CurrencyId.Cash:
                if (Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, value, unit))
                {
                    return false;
                }

                Helper.MinusValue(PlayerData.Coins, PlayerData.CoinUnit, value, unit, out PlayerData.Coins, out PlayerData.CoinUnit);
                PlayerData.SaveCoins();
                return true;
            case CurrencyEnums.CurrencyId.Bonus:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Shows that <paramref name="id"/> is short (nothing for <c>Bonus</c>).</summary>
    public static void AlertNotEnoughCurrency(CurrencyEnums.CurrencyId id)
    {
        var name = id switch
        {
            CurrencyEnums.CurrencyId.Diamonds => "Text_description_not_enough_diamonds",
            CurrencyEnums.CurrencyId.Coca => "Text_description_not_enough_coca",
            CurrencyEnums.CurrencyId.Cash => "Text_description_not_enough_cash",
            CurrencyEnums.CurrencyId.Lock => "Text_description_locked",
            _ => null,
        };
        if (name is not null)
        {
            ShowMessage(ApplicationLanguage.GetText(name));
        }
    }

    /// <summary>When the player is below <paramref name="level"/>, says so and returns true (the action is blocked).</summary>
    public static bool AlertLevelRequire(int level)
    {
        if (PlayerData.Level >= level)
        {
            return false;
        }

        ShowMessage(ApplicationLanguage.Format("Text_description_require_level", level));
        return true;
    }

    public static void AlertNoMorePark() => ShowMessage(ApplicationLanguage.GetText("Text_description_no_more_park"));

    public static void AlertCompletedMission() => ShowMessage(ApplicationLanguage.GetText("Text_completed_mission"));

    /// <summary>Asks for the rating prompt at player levels 5, 10, 15… once the first tutorial is done.</summary>
    public static void CheckPlayerLevelRate() => RequestRateAt(PlayerData.Level);

    /// <summary>Asks for the rating prompt at car levels 5, 10, 15… once the first tutorial is done.</summary>
    public static void CheckUnlockLevelRate() => RequestRateAt(PlayerData.LastLevelUnlocked);

    /// <summary>Opens the store page in the system browser.</summary>
    public static void OpenUrlStore()
    {
        Log.Info($"Opening the store page {StoreUrl}");
        try
        {
            using var browser = Process.Start(new ProcessStartInfo(StoreUrl) { UseShellExecute = true });
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The store page could not be opened: {error.Message}");
        }
    }

    /// <summary>A car level for a reward box, drawn for the highest unlocked car level.</summary>
    public int GetRandomItemReward() => _RandomReward.GetRandomItemLevel(PlayerData.LastLevelUnlocked);

    /// <summary>A car level for the touch box, drawn for the highest unlocked car level.</summary>
    public int GetRandomItemTouchBox() => _RandomTouchBox.GetRandomItemLevel(PlayerData.LastLevelUnlocked);

    /// <summary>The suffix of unit table entry <paramref name="unit"/> (no offset).</summary>
    public string GetUnit(int unit) => _unitText.GetUnit(unit);

    /// <summary>The number texts, for callers that write amounts into their own buffer.</summary>
    public UnitText UnitTexts => _unitText;

    public string AppendFromUnit(int value, int unit) => _unitText.AppendFromUnit(value, unit);

    public string AppendFromUnit(float value, int unit) => _unitText.AppendFromUnit(value, unit);

    public string AppendFromUnit(double value, int unit) => _unitText.AppendFromUnit(value, unit);

    public string AppendFromUnit(double value, int unit, int decimal_number) => _unitText.AppendFromUnit(value, unit, decimal_number);

    public string AppendFromCashUnit(double value, int unit) => _unitText.AppendFromCashUnit(value, unit);

    public string AppendFromCashUnit(double value, int unit, int decimal_number) => _unitText.AppendFromCashUnit(value, unit, decimal_number);


    // The alerts show on the message banner of the scene; whoever listens hears them too, and the log keeps them.
    private static void ShowMessage(string text)
    {
        UI.Hud.MessageManagerExtension.ShowMessage(text);
        var handlers = MessageRequested;
        if (handlers is null)
        {
            Log.Info($"Message: {text}");
            return;
        }

        handlers(text);
    }

    private static void RequestRateAt(int level)
    {
        if (PlayerData.IsTutorialCompleted((int)TutorialEnums.TutorialId.HowToPlayGame) && level >= 1 && level % 5 == 0)
        {
            RateRequested?.Invoke(false);
        }
    }

    private IEnumerator MemoryClean()
    {
        while (_IsUpdate)
        {
            yield return Wait.Seconds(MemoryCleanInterval);
            if (!_IsUpdate)
            {
                yield break;
            }

            // A forced but background collection: the memory stays bounded without a visible hitch.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
    }
}
