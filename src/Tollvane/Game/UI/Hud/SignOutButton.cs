using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Online.Core;

namespace Tollvane.Game.UI.Hud;

/// <summary>
/// The settings dialog's sign-out button: does nothing while a sign-out runs, otherwise waits while it runs and, when
/// it fails, takes presses again, says why and logs it.
/// </summary>
public sealed class SignOutButton : Behaviour
{
    public const string FailedMessage = "Sign out failed. Please try again.";

    public const string FailedWarning = "UISettingManager: logout failed. ";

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

        TollvaneLogoutController.RequestLogout((success, message) => OnSignOutFinished(pressed, success, message));
    }

    /// <summary>
    /// The sign-out's answer. Success needs nothing here: the game starts again. A failure gives the button back,
    /// shows the message (or <see cref="FailedMessage"/> when it is blank) and logs it as a warning.
    /// </summary>
    public static void OnSignOutFinished(Button? pressed, bool success, string? message)
    {
        if (success)
        {
            return;
        }

        if (pressed is { IsDestroyed: false })
        {
            pressed.interactable = true;
        }

        var shown = string.IsNullOrWhiteSpace(message) ? FailedMessage : message;
        MessageManagerExtension.ShowMessage(shown);
        Log.Warning(FailedWarning + shown);
    }
}
