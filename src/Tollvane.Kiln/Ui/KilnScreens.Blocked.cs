/*
 * Tells the player that the game center can't be reached and offers to retry or quit. BuildBlocked
 * makes the canvas once, hidden, and ShowBlocked and HideBlocked only toggle it, so the build must
 * come first; KilnScreens.Create sees to that. Both buttons go through the public press methods to
 * the bridge, and neither closes the screen: it stays until HideBlocked is called.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Kiln.Ui;

public sealed partial class KilnScreens
{
    private GameObject? _blocked;

    /// <summary>True while the screen for an unreachable game center shows.</summary>
    public bool IsBlockedVisible => _blocked is { activeSelf: true };

    internal void ShowBlocked() => _blocked!.SetActive(true);

    internal void HideBlocked() => _blocked!.SetActive(false);

    /// <summary>Presses "Retry".</summary>
    public void PressRetry() => _bridge?.RetryBootstrap();

    /// <summary>Presses "Quit".</summary>
    public void PressQuit() => _bridge?.QuitFromBlocked();

    private void BuildBlocked()
    {
        // Order 5300 is above sign-in (5100), purchase (5150) and conflict (5200), so this screen
        // covers whichever of them is open.
        _blocked = KilnUiKit.Canvas(transform, "KilnBlocked", BaseSortingOrder + 300);
        KilnUiKit.Fill(_blocked.transform, "Backdrop", KilnPalette.Backdrop);
        var card = KilnUiKit.Card(_blocked.transform, new Vector2(0f, 0f), new Vector2(620f, 520f));
        KilnUiKit.Label(card, "Title", "Can't reach the game center", 42, FontStyle.Bold, KilnPalette.Text, new Vector2(0f, 170f), new Vector2(580f, 70f));
        KilnUiKit.Box(card, "Accent", new Vector2(0f, 124f), new Vector2(120f, 6f), KilnPalette.Gold, blocks: false);
        KilnUiKit.Label(card, "Tip", "Your progress is safe on this device. Check the connection, then try again.", 28, FontStyle.Normal, KilnPalette.Muted, new Vector2(0f, 40f), new Vector2(540f, 110f));
        KilnUiKit.Button(card, "Retry", "Retry", new Vector2(0f, -80f), new Vector2(440f, 92f), KilnPalette.Gold, KilnPalette.GoldText, PressRetry);
        KilnUiKit.Button(card, "Quit", "Quit", new Vector2(0f, -190f), new Vector2(440f, 80f), KilnPalette.Blue, KilnPalette.Text, PressQuit);
        _blocked.SetActive(false);
    }
}
