/*
 * Opens the gift-code dialog, or brings the live one to front.
 */
using Tollvane.Engine.Scenes;

namespace Tollvane.Online.GiftCode;

/// <summary>The HUD's gift-code button.</summary>
public sealed class GiftCodeEntryButton : Behaviour
{
    public void OnClickOpenGiftCode() => GiftCodeView.OpenView();
}
