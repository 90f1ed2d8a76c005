using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;

namespace Tollvane.Game.UI.Hud;

public sealed partial class UIGameManager
{
    public Transform? transform_shop_button;

    public Transform? transform_equipments_button;

    public Transform? transform_speed_up_button;

    /// <summary>The badge on the shop button: a car upgrade has become affordable.</summary>
    public Transform? transform_notice_shop;

    /// <summary>The badge on the equipment button: an equipment upgrade has become affordable.</summary>
    public Transform? transform_notice_equipments;

    /// <summary>HUD buttons react; follows <c>SetStateInteractUI</c>.</summary>
    public bool _IsInteractReady = true;

    public Vector3 GetPositionShopButton() => transform_shop_button?.position ?? transform.position;

    public Vector3 GetPositionEquipmentsButton() => transform_equipments_button?.position ?? transform.position;

    public Vector3 GetPositionSpeedUpButton() => transform_speed_up_button?.position ?? transform.position;

    public void SetStateNoticeShop(bool state) => SetShown(transform_notice_shop, state);

    public void SetStateNoticeEquipments(bool state) => SetShown(transform_notice_equipments, state);

    public void OpenShop()
    {
        if (!Pressed())
        {
            return;
        }

        ShopManager.InstanceAwake()?.EnableHud();
    }

    /// <summary>The shop's car page.</summary>
    public void OpenKittyShop()
    {
        if (!Pressed())
        {
            return;
        }

        ShopManager.InstanceAwake()?.EnableItemShop();
        SetStateNoticeShop(false);
    }

    /// <summary>The shop's equipment page.</summary>
    public void OpenUpgradeShop()
    {
        if (!Pressed())
        {
            return;
        }

        ShopManager.InstanceAwake()?.EnableEquipmentShop();
        SetStateNoticeEquipments(false);
    }

    // Every HUD button but the quick buy is dead while a sequence holds the HUD, and clicks when it reacts.
    private bool Pressed()
    {
        if (!_IsInteractReady)
        {
            return false;
        }

        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        return true;
    }
}
