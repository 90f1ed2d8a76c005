using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Online.Core;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// The settings dialog's sign-out button: does nothing while a sign-out runs, otherwise waits while it runs and, when
/// it fails, takes presses again and says why.
/// </summary>
public sealed class SignOutButton : Behaviour
{
    public const string FailedMessage = "Sign out failed. Please try again.";

    /// <summary>The button this handler greys out while the sign-out runs; may be null.</summary>
    public Button? button;

    public void OnClickSignOut() => SignOut(button);

    /// <summary>Starts the sign-out as the button does; <paramref name="pressed"/> may be null.</summary>
    public static void SignOut(Button? pressed)
    {
        if (TollvaneLogoutController.IsSigningOut)
        {
            return;
        }

        if (pressed is not null)
        {
            pressed.interactable = false;
        }

        TollvaneLogoutController.RequestLogout((success, message) =>
        {
            if (success)
            {
                return;
            }

            if (pressed is { IsDestroyed: false })
            {
                pressed.interactable = true;
            }

            MessageManagerExtension.ShowMessage(string.IsNullOrWhiteSpace(message) ? FailedMessage : message);
        });
    }
}
