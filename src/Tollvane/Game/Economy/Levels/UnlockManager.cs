/*
 * Runs the new-car dialog from unlock to payment, with UIUnlockManager as its view.
 * UnlockItemLevel looks up the car's data, fills the view, reports the level to the missions and
 * opens the dialog. Either button, or DisableHud when it is closed from outside, ends in
 * OnGetReward, which closes the dialog and then pays. IsOpen guards that path, so one opening pays
 * at most once.
 */
using System.Numerics;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.Economy.Shop;

namespace Tollvane.Game.Economy.Levels;

/// <summary>The new-car dialog: a merge that makes a car level never made before presents it and pays its reward, once or doubled.</summary>
public sealed class UnlockManager : Singleton<UnlockManager>, IDialog
{
    public UIUnlockManager? _UiUnlockManager;

    public ItemNodeGroupData _ItemNodeGroup = null!;

    public ItemNodeImage _ItemNodeImages = null!;

    public ItemShopDetail _ItemShopDetail = null!;

    public ShareData _ShareData = null!;

    public IEconomyArt? art;

    /// <summary>
    /// The level being presented. OnGetReward reads it to look up the reward again, so it must hold
    /// until the dialog closes.
    /// </summary>
    public int _Level;

    /// <summary>The dialog is open with its reward not yet paid.</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        // An instance that fails to register stops here without filling its tables. Below, ??=
        // keeps a table that was assigned beforehand and takes the rest from the current
        // configuration.
        if (!RegisterInstance())
        {
            return;
        }

        var tables = ConfigTables.Current;
        _ItemNodeGroup ??= tables.ItemNodeGroupData;
        _ItemNodeImages ??= tables.ItemNodeIdleImage;
        _ItemShopDetail ??= tables.ItemShopDetail;
        _ShareData ??= tables.ShareData;
    }

    public void UnlockItemLevel(int level)
    {
        var data = _ItemNodeGroup.GetDataItemWithLevel(level);
        // A level without car data opens no dialog and posts no mission event.
        if (data is null)
        {
            return;
        }

        var bars = _ItemShopDetail.GetItem(level);
        _Level = level;
        _UiUnlockManager?.Init(art?.Car(level), bars.Speed, bars.Earning, bars.Damage, ApplicationLanguage.GetItemName(level), data);
        // Shows the single reward; the multiplier is applied only at payment.
        _UiUnlockManager?.SetShareFacebook("$" + BoardText.Amount(_ShareData.GetRewardValue(level), _ShareData.GetRewardUnit(level)));
        MissionManagerExtension.PostMissionEvent(this, MissionEnums.MissionId.ReachItems, level);
        EnableHud();
    }

    /// <summary>The doubled reward (the view's second button).</summary>
    public void DoubleReward() => _UiUnlockManager?.ClaimDoubleReward();

    public void OnGetReward(int times)
    {
        if (!IsOpen)
        {
            return;
        }

        var reward = _ShareData.GetRewardValue(_Level) * times;
        var unit = _ShareData.GetRewardUnit(_Level);
        Helper.FixUnit(ref reward, ref unit);
        // Closing first clears IsOpen, so a repeated call during payment is turned away. The
        // amount is already computed from _Level by then.
        Close();
        GameManager.InstanceAwake()?.FxEarnCoin(reward, unit, Vector3.Zero);
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        IsOpen = true;
        _UiUnlockManager?.EnableHud();
        GameManager.InstanceAwake()?.DisableTouch();
    }

    /// <summary>Closed by another dialog: the reward is paid once, never dropped.</summary>
    public void DisableHud() => OnGetReward(1);

    private void Close()
    {
        IsOpen = false;
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        _UiUnlockManager?.Disable();
        // Clears the flag even if the opening was cut short; left set, it would make the view
        // ignore the next Init.
        if (_UiUnlockManager is not null)
        {
            _UiUnlockManager.is_running_unlocked = false;
        }

        GameManager.InstanceAwake()?.EnableTouch();
    }
}
