namespace Tollvane.Content.Hud;

/// <summary>The HUD's pieces that <see cref="HudLayout"/> places and sizes, each about its own anchor.</summary>
public enum HudSlot
{
    Coins,
    Level,
    Diamonds,
    Coca,
    Gear,
    Shop,
    Equipment,
    SpeedUp,
    TimeJump,
    Wheel,
    Gift,
    CoinBoost,
    GiftCode,
    Mission,
    FreeBox,
    QuickBuy,
    MissionCard,
}
