/*
 * Checks what the player and the log get when signing out fails. One test presses the real button
 * with no cloud SDK present, and the other calls SignOutButton.OnSignOutFinished directly with
 * different messages. Both the logout controller and the gateway's SDK are static, so the
 * constructor and Dispose reset the first and swap the second around each test.
 */
using Tollvane.Engine.Logging;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;
using Tollvane.Tests.Game.Economy;

namespace Tollvane.Tests.Game.UI.Hud;

/// <summary>The settings dialog's sign-out button when the sign-out fails: the button comes back, the player is told, the log says why.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SignOutButtonTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the SDK as it was before
    /// the constructor sets it to null; Dispose puts it back.
    /// </summary>
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;

    public SignOutButtonTests()
    {
        TollvaneLogoutController.ResetForTests();
        // No SDK to take the local checkpoint: the sign-out stops before anything of the account is touched.
        TollvaneCloudGateway.Sdk = null;
    }

    public void Dispose()
    {
        TollvaneLogoutController.ResetForTests();
        TollvaneCloudGateway.Sdk = _previousSdk;
    }

    [Fact]
    public void A_failed_sign_out_pressed_in_the_settings_gives_the_button_back_shows_why_and_logs_a_warning()
    {
        using var hud = new HudHost();
        hud.Host.RunFor(1.5);
        hud.Press("Settings");
        var button = EconomyHost.ButtonNamed(SettingManager.Instance!, "SignOut");

        hud.Press(button);

        // No extra frames are run after the press, so the failure must already have been handled
        // by the time Press returns.
        Assert.False(TollvaneLogoutController.IsSigningOut);
        Assert.True(button.interactable);
        Assert.Equal(SignOutButton.FailedMessage, MessageManager.Instance!.Message);
        Assert.Contains("UISettingManager: logout failed. Sign out failed. Please try again.", hud.Host.LogSink.Messages(LogLevel.Warning));
        Assert.Same(SettingManager.Instance, hud.App._IDialog);
    }

    [Theory]
    [InlineData("Sign out is already in progress.", "Sign out is already in progress.")]
    [InlineData("", SignOutButton.FailedMessage)]
    [InlineData("   ", SignOutButton.FailedMessage)]
    [InlineData(null, SignOutButton.FailedMessage)]
    public void A_failure_shows_its_message_or_the_standard_one_when_blank(string? message, string shown)
    {
        using var hud = new HudHost();
        var button = EconomyHost.ButtonNamed(SettingManager.Instance!, "SignOut");
        // The button starts disabled, so finding it enabled afterwards proves that the callback
        // did it.
        button.interactable = false;

        SignOutButton.OnSignOutFinished(button, success: false, message);

        Assert.True(button.interactable);
        Assert.Equal(shown, MessageManager.Instance!.Message);
        // The prefix filter drops unrelated warnings, and comparing whole lists demands exactly
        // one matching line. For a message of three spaces that line ends in FailedMessage, not in
        // the blanks.
        Assert.Equal(["UISettingManager: logout failed. " + shown], hud.Host.LogSink.Messages(LogLevel.Warning).Where(m => m.StartsWith("UISettingManager", StringComparison.Ordinal)));
    }
}
