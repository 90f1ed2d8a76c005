/*
 * Drives a device through its start-up and checks what the game is told: a first start, a restart,
 * a bad configuration, an unreachable game center, a damaged device file and a sign-out. Each test
 * starts a KilnDevice on a temporary folder, lets Idle finish the pending work where it acts on
 * the bridge directly, and then reads the events recorded by device.Game. Restart keeps the data
 * folder, so whatever carries over comes from disk.
 */
using System.Text.RegularExpressions;
using Tollvane.GameCenter.Store;
using Tollvane.Kiln.Device;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Bridge;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for state
/// held in statics.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class BootstrapTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void A_first_start_creates_a_guest_and_reports_in_order_and_a_restart_signs_in_silently()
    {
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        device.Bootstrap();

        // Compares the complete list, so an extra, missing or reordered event fails; the sign-in
        // is reported before the cloud state, and BootstrapReady comes last.
        Assert.Equal(
            ["OnInitResult", "BootstrapProgress", "LoginStateChanged", "BootstrapProgress", "CloudSyncStateChanged", "BootstrapProgress", "BootstrapReady"],
            device.Game.EventNames);
        Assert.True((bool)device.Game.Last("OnInitResult")!["ok"]!);
        Assert.Equal("SIGNED_IN", (string)device.Game.Last("LoginStateChanged")!["state"]!);
        var ready = device.ReadyPayload;
        Assert.Equal(device.UserId, (string)ready["userId"]!);
        Assert.True((bool)ready["isNewUser"]!);
        Assert.Matches("^Guest [0-9]{4}$", (string)device.Call("getDisplayName")!);
        Assert.Equal(true, device.Call("isSignedIn"));
        // Kept before the restart, because UserId afterwards is the value under test: the same
        // user must return, now with isNewUser false.
        var first = device.UserId;

        device.Restart();

        Assert.Equal(first, device.UserId);
        Assert.False((bool)device.ReadyPayload["isNewUser"]!);
        Assert.True(File.Exists(Path.Combine(device.DataFolder, KilnDeviceFiles.DeviceFileName)));
        // A leftover .tmp would mean that a save of the device file had not been completed.
        Assert.False(File.Exists(Path.Combine(device.DataFolder, KilnDeviceFiles.DeviceFileName + ".tmp")));
    }

    /// <summary>
    /// The cases are text that is not JSON, an object without an appId, one whose appId is blank,
    /// and valid JSON that is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"latencyMs":150}""")]
    [InlineData("""{"appId":"  "}""")]
    [InlineData("[]")]
    public void A_bad_configuration_answers_config_invalid(string config)
    {
        var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        // Uses Start with the given text instead of Bootstrap, so that the configuration under
        // test reaches the bridge, then waits for the answer.
        device.Start(config);
        device.Idle();

        var result = device.Game.Last("OnInitResult")!;
        Assert.False((bool)result["ok"]!);
        Assert.Equal("CONFIG_INVALID", (string)result["errorCode"]!);
    }

    [Fact]
    public void An_unreachable_game_center_blocks_until_a_retry_reaches_it()
    {
        var reachable = false;
        // The lambda captures the variable, not its value, so setting reachable to true later
        // changes what the next attempt to open the store does.
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"), openStore: path => reachable
            ? SqliteGameCenterStore.Open(path)
            : throw new GameCenterUnavailableException($"The game center '{path}' cannot be opened: offline"));

        device.Bootstrap();

        Assert.Equal("NETWORK_ERROR", (string)device.Game.Last("BootstrapBlocked")!["errorCode"]!);
        // Last returns null for an event that was not recorded, so this proves the game was not
        // let through.
        Assert.Null(device.Game.Last("BootstrapReady"));
        Assert.Equal(false, device.Call("isSignedIn"));

        reachable = true;
        // Retries on the same bridge without a restart, so recovery must not need a new process.
        device.Bridge.RetryBootstrap();
        device.Idle();

        Assert.NotNull(device.Game.Last("BootstrapReady"));
    }

    [Fact]
    public void An_unreadable_device_file_is_set_aside_and_the_device_starts_as_a_new_guest()
    {
        var data = _folder.Sub("a");
        Directory.CreateDirectory(data);
        // JSON cut off in the middle of a value, as an interrupted write could leave it.
        File.WriteAllText(Path.Combine(data, KilnDeviceFiles.DeviceFileName), "{\"userId\":");
        using var device = new KilnDevice(data, _folder.Sub("gc.db"));

        device.Bootstrap();

        Assert.True((bool)device.ReadyPayload["isNewUser"]!);
        // The damaged file is kept under another name, so its contents are not lost when the new
        // guest's file is written.
        Assert.True(File.Exists(Path.Combine(data, KilnDeviceFiles.DeviceFileName + ".unreadable")));
    }

    [Fact]
    public void After_sign_out_the_next_start_waits_for_the_player_and_an_account_code_brings_the_account_back()
    {
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        device.Bootstrap();
        // Read before signing out, while the account is still there to ask; it is the way back in
        // at the end.
        var code = device.Bridge.Account!.AccountCode;
        var user = device.UserId;

        Assert.Equal(true, device.Call("signOut"));
        Assert.Equal(false, device.Call("isSignedIn"));
        Assert.Equal(string.Empty, device.Call("getUserId") ?? string.Empty);
        device.Restart();

        // The first start did report BootstrapReady, so this relies on Restart beginning a fresh
        // event record.
        Assert.Null(device.Game.Last("BootstrapReady"));
        Assert.Equal("SIGNED_OUT", (string)device.Game.Last("LoginStateChanged")!["state"]!);

        // Has the usual 12 characters but belongs to no account, so the start must go on waiting
        // and not create a guest.
        device.Bridge.UseAccountCode("WRONGCODE234");
        device.Idle();
        Assert.Null(device.Game.Last("BootstrapReady"));

        device.Bridge.UseAccountCode(AccountCodes.Format(code).ToLowerInvariant());
        device.Idle();
        Assert.Equal(user, (string)device.ReadyPayload["userId"]!);
        // False shows that the code led back to the old account and did not make a new one.
        Assert.False((bool)device.ReadyPayload["isNewUser"]!);
    }

    public void Dispose() => _folder.Dispose();
}
