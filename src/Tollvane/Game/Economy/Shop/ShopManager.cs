using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Shop;

/// <summary>The shop dialog with its car page and equipment page, and the two HUD badges that say an upgrade is affordable.</summary>
public sealed class ShopManager : Singleton<ShopManager>, IDialog
{
    public static bool IsEnabledItemShop;

    public static bool IsEnableEquipmentShop;

    public const float TabSelectedScale = 1.06f;

    public const float TabIdleScale = 0.92f;

    // The pages belong to the scene's shop; an engine reset forgets it, so neither page stays open.
    static ShopManager() => Engine.Core.EngineState.AddResetHandler(static () =>
    {
        IsEnabledItemShop = false;
        IsEnableEquipmentShop = false;
    });

    public Transform? shop_transform;

    public Transform? item_transform;

    public Transform? upgrade_transform;

    public Transform? grid_upgrade;

    public UIItemView? cat_shop_view;

    public List<UIEquipmentView> equipment_view_list = new(8);

    public IEconomyArt? art;

    /// <summary>The page tabs; the open page's tab is lit and raised, the other flat and dim.</summary>
    public Engine.UI.Image? tab_item_image;

    public Engine.UI.Image? tab_equipment_image;

    /// <summary>The art of the open page's tab and of the other one.</summary>
    public Engine.Rendering.Sprite? tab_selected_sprite;

    public Engine.Rendering.Sprite? tab_idle_sprite;

    public double last_price_notice;

    public int last_price_unit_notice;

    public bool is_enabled_notice;

    /// <summary>The dialog is open.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The shop dialog is open (the tutorial waits for it).</summary>
    public bool IsEnabled => IsOpen;

    private Action<object?>? _handleRefreshCoins;

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        IsEnabledItemShop = false;
        IsEnableEquipmentShop = false;
        SetShown(item_transform, false);
        SetShown(upgrade_transform, true);
        if (cat_shop_view is not null)
        {
            cat_shop_view.art ??= art;
            cat_shop_view.InitParameters(CurrencyEnums.CurrencyId.Cash, 1);
            cat_shop_view.RefreshAvailability();
            cat_shop_view.RefreshUI(cat_shop_view.is_unlock, cat_shop_view.is_can_buy, cat_shop_view.is_use_diamond);
        }

        BuildEquipmentPage();
        _handleRefreshCoins = OnRefreshUiCoins;
        ActionManagerExtension.RegisterActionEvent(this, ActionEnums.ActionID.RefreshUICoins, _handleRefreshCoins);
        ArmBadges();
        SetShown(upgrade_transform, false);
        SetShown(shop_transform, false);
    }

    protected override void OnDestroy()
    {
        if (_handleRefreshCoins is not null)
        {
            ActionManagerExtension.RemoveActionEvent(this, ActionEnums.ActionID.RefreshUICoins, _handleRefreshCoins);
        }

        base.OnDestroy();
    }

    public void EnableHud()
    {
        ApplicationManager.InstanceAwake()?.SetDialog(this);
        GameManager.InstanceAwake()?.DisableTouch();
        SetShown(shop_transform, true);
        IsOpen = true;
    }

    /// <summary>Opens the car page on the level it last showed.</summary>
    public void EnableItemShop()
    {
        EnableHud();
        SetShown(item_transform, true);
        SetShown(upgrade_transform, false);
        cat_shop_view?.RefreshEnabled();
        IsEnabledItemShop = true;
        IsEnableEquipmentShop = false;
        LightTabs();
    }

    public void EnableEquipmentShop()
    {
        IsEnableEquipmentShop = true;
        IsEnabledItemShop = false;
        EnableHud();
        if (cat_shop_view is not null)
        {
            cat_shop_view.is_enabled = false;
        }

        SetShown(item_transform, false);
        SetShown(upgrade_transform, true);
        foreach (var card in equipment_view_list)
        {
            card.RefreshUi();
        }

        OnRefreshUiCoins(null);
        LightTabs();
    }

    /// <summary>The close button: a click, then the dialog closes.</summary>
    public void InteractCloseUpgradeShop()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        DisableHud();
    }

    public void DisableHud()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        SetShown(shop_transform, false);
        GameManager.InstanceAwake()?.EnableTouch();
        ApplicationManager.InstanceAwake()?.UnSetDialog(this);
        if (cat_shop_view is not null)
        {
            cat_shop_view.is_enabled = false;
        }

        ArmBadges();

        // The quick buy follows the car page: it offers the level last bought there.
        if (IsEnabledItemShop && cat_shop_view is not null)
        {
            UIGameManager.InstanceAwake()?.InitDataBuy(cat_shop_view.last_level_buying);
        }

        IsEnabledItemShop = false;
        IsEnableEquipmentShop = false;
    }

    /// <summary>Where the car page's upgrade price stands (the tutorial points there).</summary>
    public Vector3 GetPositionUpgradeItems() =>
        cat_shop_view?.transform_upgrade_price is { } price ? UiWorldPosition(price) : shop_transform?.position ?? transform.position;

    public void OnRefreshUiCoins(object? parameter)
    {
        if (IsEnableEquipmentShop)
        {
            foreach (var card in equipment_view_list)
            {
                card.RefreshInteract();
            }
        }

        if (is_enabled_notice && !Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, last_price_notice, last_price_unit_notice))
        {
            is_enabled_notice = false;
            UIGameManager.InstanceAwake()?.SetStateNoticeEquipments(true);
        }
    }

    /// <summary>
    /// Arms the equipment badge on the cheapest card, the first winning ties. Cards the player level does not open
    /// yet, or at their cap, are left out: a badge must point at something the player can buy.
    /// </summary>
    public void RefreshNoticeEquipments()
    {
        UIEquipmentView? cheapest = null;
        foreach (var card in equipment_view_list)
        {
            if (PlayerData.Level < card.upgrade_from_level || card.IsMaxed)
            {
                continue;
            }

            if (cheapest is null || Helper.IsShort(card.price_real_upgrade, card.price_unit_real_upgrade, cheapest.price_real_upgrade, cheapest.price_unit_real_upgrade))
            {
                cheapest = card;
            }
        }

        if (cheapest is null)
        {
            is_enabled_notice = false;
            return;
        }

        cheapest.GetPrice(out last_price_notice, out last_price_unit_notice);
        is_enabled_notice = Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, last_price_notice, last_price_unit_notice)
            || Engine.Randomness.Rng.Value < 0.5f;
    }

    /// <summary>The rising "Level up!" over an upgraded picture.</summary>
    public void ShowLevelUp(Transform at)
    {
        var fx = PoolExtension.GetPool(PoolEnums.PoolId.FxLevelUp, false)?.GetComponent<FxLevelUp>();
        fx?.Show(at);
    }

    /// <summary>A short shake of a picture or button.</summary>
    public static void Shake(Transform target)
    {
        Tween.Complete(target, true);
        target.localScale = Vector3.One;
        Tween.PunchScale(target, new Vector3(0.18f, 0.18f, 0f), 0.25f, 8).SetTarget(target);
    }

    private void LightTabs()
    {
        StyleTab(tab_item_image, IsEnabledItemShop);
        StyleTab(tab_equipment_image, IsEnableEquipmentShop);
    }

    // Colour alone was too quiet a cue: the open tab also stands larger in bold, the other shrinks back with a
    // plain, dimmer label, so it reads as one to press.
    private void StyleTab(Engine.UI.Image? tab, bool selected)
    {
        if (tab is null)
        {
            return;
        }

        var sprite = selected ? tab_selected_sprite : tab_idle_sprite;
        if (sprite is not null)
        {
            tab.sprite = sprite;
        }

        tab.color = selected ? Engine.Rendering.Color.white : new Engine.Rendering.Color(0.82f, 0.86f, 0.96f, 1f);
        var scale = selected ? TabSelectedScale : TabIdleScale;
        tab.transform.localScale = new Vector3(scale, scale, 1f);
        var label = tab.transform.Find("Label")?.GetComponent<Engine.UI.Text>();
        if (label is not null)
        {
            label.fontStyle = selected ? Engine.Rendering.FontStyle.Bold : Engine.Rendering.FontStyle.Normal;
            label.color = selected ? Engine.Rendering.Color.white : new Engine.Rendering.Color(0.72f, 0.78f, 0.92f, 1f);
        }
    }

    private void ArmBadges()
    {
        cat_shop_view?.RefreshNotice();
        RefreshNoticeEquipments();
    }

    private void BuildEquipmentPage()
    {
        equipment_view_list.Clear();
        var table = GameData.InstanceAwake()?.EquipmentData ?? ConfigTables.Current.EquipmentGroupData;
        for (var i = 0; i < table.GetSize(); i++)
        {
            var record = table.GetData(i);
            if (record is null)
            {
                continue;
            }

            var card = PoolExtension.GetPool(PoolEnums.PoolId.InteractEquipmentView, false)?.GetComponent<UIEquipmentView>();
            if (card is null)
            {
                continue;
            }

            card.transform.SetParent(grid_upgrade, false);
            card.transform.localPosition = Vector3.Zero;
            card.transform.localScale = Vector3.One;
            card.gameObject.SetActive(true);
            card.art ??= art;
            card.InitUpgradeItems(record.AbilityId);
            card.RefreshUpgrade();
            card.RefreshUi();
            equipment_view_list.Add(card);
        }
    }
}
