using System.Numerics;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Missions;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.UI.Tutorial;
using Tollvane.Game.State;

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

    /// <summary>The lucky-wheel button, shown from the wheel's player level.</summary>
    public Transform? transform_icon_lucky_wheel;

    /// <summary>The dot on the wheel button: a spin is stored.</summary>
    public Transform? transform_notice_lucky_wheel;

    /// <summary>The gift button, shown while a gift is due.</summary>
    public Transform? transform_gift_button;

    /// <summary>The time-jump button's padlock below its player level.</summary>
    public Transform? transform_lock_boost;

    /// <summary>The gift-code button.</summary>
    public Transform? transform_gift_code_button;

    /// <summary>The aura on the mission button: a mission is waiting to be collected.</summary>
    public Transform? _FxMissionAura;

    /// <summary>HUD buttons react; follows <c>SetStateInteractUI</c>.</summary>
    public bool _IsInteractReady = true;

    /// <summary>The wheel button wiggles for a stored spin.</summary>
    public bool IsLuckyWheelWiggling { get; private set; }

    public Vector3 GetPositionShopButton() => transform_shop_button?.position ?? transform.position;

    public Vector3 GetPositionEquipmentsButton() => transform_equipments_button?.position ?? transform.position;

    public Vector3 GetPositionSpeedUpButton() => transform_speed_up_button?.position ?? transform.position;

    public void SetStateNoticeShop(bool state) => SetShown(transform_notice_shop, state);

    public void SetStateNoticeEquipments(bool state) => SetShown(transform_notice_equipments, state);

    public void OpenShop()
    {
        if (Pressed())
        {
            ShopManager.InstanceAwake()?.EnableHud();
        }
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
        this.PostCompletedTutorial(TutorialEnums.TutorialId.HowToPlayGame, TutorialStepAction.OpenPage);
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
        this.PostCompletedTutorial(TutorialEnums.TutorialId.HowToPlayGame, TutorialStepAction.OpenPage);
    }

    public void OpenSpeedUp()
    {
        if (Pressed())
        {
            SpeedUpManager.InstanceAwake()?.EnableHud();
            this.PostCompletedTutorial(TutorialEnums.TutorialId.HowToPlayGame, TutorialStepAction.OpenPage);
        }
    }

    public void OpenTradeCoca()
    {
        if (Pressed())
        {
            CocaManager.InstanceAwake()?.EnableHud();
        }
    }

    public void OpenDiamondsShop()
    {
        if (Pressed())
        {
            DiamondManager.InstanceAwake()?.EnableHud();
        }
    }

    public void OpenWheelLucky()
    {
        if (PlayerData.Level < GameConfig.UnlockLuckyWheelLevel || !Pressed())
        {
            return;
        }

        WheelLuckyManager.InstanceAwake()?.EnableHud();
    }

    public void OpenSettings()
    {
        if (Pressed())
        {
            SettingManager.InstanceAwake()?.EnableHud();
        }
    }

    /// <summary>The gift button: the bonus dialog with a new draw.</summary>
    public void OpenGift()
    {
        if (Pressed())
        {
            BonusManager.InstanceAwake()?.OpenGift();
        }
    }

    /// <summary>Collects the first completed mission, or says none is ready.</summary>
    public void OpenMission()
    {
        if (!Pressed())
        {
            return;
        }

        var id = GetCompletedMissionId();
        if (id == 0)
        {
            ApplicationManager.AlertCompletedMission();
            return;
        }

        MissionManager.InstanceAwake()?.OnGetReward((MissionEnums.MissionId)id);
        this.PostActionEvent(ActionEnums.ActionID.RefreshUICompleteMission);
    }

    /// <summary>The time jump, from player level 3.</summary>
    public void InteractBoostShop()
    {
        if (!Pressed())
        {
            return;
        }

        if (!ApplicationManager.AlertLevelRequire(GameConfig.UnlockBoosterLevel))
        {
            BoostManager.InstanceAwake()?.EnableHud();
        }
    }

    /// <summary>No food shop in this game: its button is never shown.</summary>
    public void InteractFoodShop() => Pressed();

    /// <summary>No leaderboard in this game: its button is never shown.</summary>
    public void InteractLeaderBoard() => Pressed();

    /// <summary>The first completed mission's id, 0 for none; missions come with their manager.</summary>
    /// <summary>The first completed mission's id in kind order, 0 for none.</summary>
    public int GetCompletedMissionId()
    {
        var missions = MissionManager.InstanceAwake();
        for (var id = 1; missions is not null && id < MissionEnums.GetSize(); id++)
        {
            if (missions.GetMissionData((MissionEnums.MissionId)id) is { IsCompleted: true })
            {
                return id;
            }
        }

        return 0;
    }

    /// <summary>A stored spin: the wheel button wiggles and shows its dot.</summary>
    public void EnableLuckyWheel()
    {
        RefreshLuckyWheelButton();
        IsLuckyWheelWiggling = true;
        SetShown(transform_notice_lucky_wheel, true);
    }

    /// <summary>No stored spin: the wheel button stands still.</summary>
    public void DisableLuckyWheel()
    {
        RefreshLuckyWheelButton();
        IsLuckyWheelWiggling = false;
        SetShown(transform_notice_lucky_wheel, false);
        if (transform_icon_lucky_wheel is not null)
        {
            transform_icon_lucky_wheel.localEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>The gift button comes and goes with the gift.</summary>
    public void SetStateGift(bool due)
    {
        SetShown(transform_gift_button, due);
        if (due && transform_gift_button is not null)
        {
            Tween.Complete(transform_gift_button, false);
            transform_gift_button.localScale = Vector3.Zero;
            Tween.Scale(transform_gift_button, Vector3.One, 0.3f).SetEase(Ease.OutBack).SetTarget(transform_gift_button);
        }
    }

    /// <summary>The mission aura shows while a mission waits to be collected.</summary>
    public void RefreshMissionAura() => SetShown(_FxMissionAura, GetCompletedMissionId() != 0);

    // The wheel and the time jump open at their player levels; the level can rise while the HUD is up.
    private void RefreshLuckyWheelButton()
    {
        SetShown(transform_icon_lucky_wheel, PlayerData.Level >= GameConfig.UnlockLuckyWheelLevel);
        SetShown(transform_lock_boost, PlayerData.Level < GameConfig.UnlockBoosterLevel);
    }

    private void WiggleLuckyWheel()
    {
        if (IsLuckyWheelWiggling && transform_icon_lucky_wheel is not null)
        {
            // Two quick shakes, then a rest, once every two seconds.
            var phase = Engine.Timing.Time.time % 2f;
            var angle = phase < 0.5f ? MathF.Sin(phase * MathF.Tau * 4f) * 12f : 0f;
            transform_icon_lucky_wheel.localEulerAngles = new Vector3(0f, 0f, angle);
        }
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
