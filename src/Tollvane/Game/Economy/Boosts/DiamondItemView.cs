/*
 * Shows one pack of the diamond shop and handles its buy button. Init fills the texts from
 * _IapData, SetLocked bars the button, and DoBuy either opens the purchase flow or grants the free
 * pack. After a free claim it stores the time and has DiamondManager restart the countdown.
 */
using System.Globalization;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using static Tollvane.Game.Core.ViewParts;

namespace Tollvane.Game.Economy.Boosts;

/// <summary>One pack of the diamond shop: its diamonds, its price, its bonus ribbon and its buy button.</summary>
public sealed class DiamondItemView : Behaviour
{
    /// <summary>
    /// Has to be assigned before Init; while it is null, Init and DoBuy do nothing beyond the tap
    /// sound.
    /// </summary>
    public IAPData? _IapData;

    public Text? _TextPrices;

    public Text? _TextValue;

    public Text? _TextSalePercents;

    public Transform? _TransformSale;

    public Button? _ButtonBuy;

    /// <summary>Shown over the pack while it cannot be bought.</summary>
    public Transform? _TransformLocked;

    public bool IsLocked;

    public void Init()
    {
        if (_IapData is null)
        {
            return;
        }

        // The free pack has no store price to ask for. Other packs show the store's price, or
        // PriceOffline when the manager or its answer is null.
        SetText(_TextPrices, _IapData.id == IapEnums.IapId.FreePack
            ? _IapData.PriceOffline
            : IapManager.InstanceAwake()?.ReturnThePrice(_IapData.id) ?? _IapData.PriceOffline);
        SetText(_TextValue, _IapData.Value.ToString(CultureInfo.InvariantCulture));
        SetText(_TextSalePercents, _IapData.DescriptionSalePercent);
        SetShown(_TransformSale, !string.IsNullOrEmpty(_IapData.DescriptionSalePercent));
    }

    public void SetLocked(bool locked)
    {
        IsLocked = locked;
        SetInteractable(_ButtonBuy, !locked);
        SetShown(_TransformLocked, locked);
    }

    /// <summary>The pack's button: a paid pack goes to the purchase flow, the free pack flies its diamonds in.</summary>
    public void DoBuy()
    {
        SoundManager.PlaySound(AudioEnums.SoundId.TapOnButton);
        // IsLocked is tested here too, so a call that does not come through the disabled button is
        // also refused.
        if (IsLocked || _IapData is null)
        {
            return;
        }

        if (_IapData.TypeIap is IapEnums.TypeIap.Consumable or IapEnums.TypeIap.NonConsumable)
        {
            IapManager.InstanceAwake()?.BuyProductWithID(_IapData.IapId);
            return;
        }

        if (_IapData.TypeIap != IapEnums.TypeIap.FreePack)
        {
            return;
        }

        // Granted without asking the timer again; the lock tested above is what holds back an
        // early claim.
        BoostRewards.Diamonds(_IapData.Value, "free_pack_diamonds");

        // Stored before RefreshTime, which reads this time to compute the new wait.
        PlayerData._LastTimeClaimFreeDiamonds = Helper.GetUtcTimeString();
        PlayerData.SaveLastTimeClaimFreeDiamonds();
        DiamondManager.InstanceAwake()?.RefreshTime();
    }
}
