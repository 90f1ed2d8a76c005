using Tollvane.Online.GiftCode;

namespace Tollvane.Game.UI.Hud;

public sealed partial class UIGameManager
{
    /// <summary>The gift-code button's handler, when the HUD has one.</summary>
    public GiftCodeEntryButton? giftCodeEntry;

    /// <summary>Opens the gift-code dialog.</summary>
    public void OpenGiftCode()
    {
        if (!Pressed())
        {
            return;
        }

        if (giftCodeEntry is { IsDestroyed: false } entry)
        {
            entry.OnClickOpenGiftCode();
        }
        else
        {
            GiftCodeView.OpenView();
        }
    }
}
