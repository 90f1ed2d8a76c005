using Tollvane.Game.UI.Hud;
using Tollvane.GameCenter.Store;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>
/// The settings show the account's code, which another computer signs in with; the game center keeps only its hash,
/// so after a restart the code still comes from the device.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AccountCodeInSettingsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tollvane-account-code-" + Guid.NewGuid().ToString("N"));
    private readonly FullGameDevice _device;

    public AccountCodeInSettingsTests() => _device = new FullGameDevice(Path.Combine(_root, "a"), Path.Combine(_root, "gamecenter.db"));

    [Fact]
    public void The_settings_show_the_players_name_and_code_on_the_first_start_and_after_a_restart()
    {
        _device.Start();
        var account = _device.Bridge!.Account!;
        var line = $"Playing as {account.DisplayName} · code {AccountCodes.Format(account.AccountCode)}";
        Assert.Equal(line, SettingsAccountLine());
        _device.Quit();

        _device.Start();
        Assert.Equal(line, SettingsAccountLine());
    }

    private string SettingsAccountLine()
    {
        var settings = SettingManager.Instance!;
        settings.EnableHud();
        _device.Host!.RunFrames(2);
        var text = settings._UiSettingManager!._TextAccount!.text;
        settings.DisableHud();
        return text;
    }

    public void Dispose()
    {
        _device.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
