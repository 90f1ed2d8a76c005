/*
 * Checks that a device goes on showing its player's account code although the shared game center
 * file no longer contains it. Each KilnDevice has a data folder of its own and all devices in a
 * test open one gc.db, so a code that survives Restart while the store returns an empty one must
 * come from the device's own data. The first test covers a code learned by creating the account
 * and by typing it; the second covers one learned when a legacy file is converted.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.GameCenter.Store;
using Tollvane.GameCenter.Tests.Sqlite;
using Tollvane.Kiln.Device;
using Tollvane.Kiln.Tests.Fakes;

namespace Tollvane.Kiln.Tests.Bridge;

/// <summary>The game center keeps only hashes of account codes: the code a player is shown is the one the device learned.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AccountCodeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();

    [Fact]
    public void The_sign_in_screen_shows_the_code_after_restarts_on_the_device_that_made_the_account_and_on_one_that_typed_it()
    {
        var gc = _folder.Sub("gc.db");
        using var a = new KilnDevice(_folder.Sub("a"), gc);
        a.Bootstrap();
        var code = a.Bridge.Account!.AccountCode;
        using (var store = SqliteGameCenterStore.Open(gc))
        {
            // Rules the game center out as the source of the code checked after the restart.
            Assert.Equal(string.Empty, store.FindAccount(a.UserId)!.AccountCode);
        }

        a.Restart();
        Assert.Equal(code, a.Bridge.Account!.AccountCode);
        Assert.EndsWith("· code " + AccountCodes.Format(code), SignInLine(a), StringComparison.Ordinal);

        using var b = new KilnDevice(_folder.Sub("b"), gc);
        b.Bootstrap();
        // Device b has bootstrapped without a's code, so this moves it to a's account; the typed
        // form is lower case and grouped, yet the code kept must equal the plain one.
        b.Bridge.UseAccountCode(AccountCodes.Format(code).ToLowerInvariant());
        b.Idle();
        b.Restart();
        Assert.Equal((a.UserId, code), (b.UserId, b.Bridge.Account!.AccountCode));
    }

    [Fact]
    public void A_device_on_a_file_from_before_the_hashing_keeps_showing_its_own_code_and_learns_no_other()
    {
        const string Mine = "ABCDEFGHJKMN";
        const string Other = "23456789ABCD";
        var gc = _folder.Sub("gc.db");
        LegacyGameCenterFile.Write(gc, Mine, Other);
        var data = _folder.Sub("a");
        Directory.CreateDirectory(data);
        // Written before the device starts, this names the user of Mine but holds no code, so the
        // code shown later can only have been picked up during the conversion.
        File.WriteAllText(Path.Combine(data, KilnDeviceFiles.DeviceFileName),
            "{\"deviceId\":\"dev-old\",\"userId\":\"" + LegacyGameCenterFile.UserOf(Mine) + "\",\"signedOut\":false,\"synced\":{}}");

        using var device = new KilnDevice(data, gc);
        device.Bootstrap();
        // An existing user id must be resumed, not replaced by a new guest.
        Assert.Equal((LegacyGameCenterFile.UserOf(Mine), false), ((string)device.ReadyPayload["userId"]!, (bool)device.ReadyPayload["isNewUser"]!));
        Assert.Equal(Mine, device.Bridge.Account!.AccountCode);

        device.Restart();
        Assert.Equal(Mine, device.Bridge.Account!.AccountCode);
        // The conversion yields the codes of both accounts; the device file may keep just the one
        // belonging to its user.
        var deviceFile = File.ReadAllText(Path.Combine(data, KilnDeviceFiles.DeviceFileName));
        Assert.Contains(Mine, deviceFile, StringComparison.Ordinal);
        Assert.DoesNotContain(Other, deviceFile, StringComparison.Ordinal);
    }

    /// <summary>
    /// The built-in screens must be installed before the login call can show one, and the frames
    /// let it fill in its account line before that is read.
    /// </summary>
    private string SignInLine(KilnDevice device)
    {
        device.Call("installBuiltinUi");
        device.Call("loginInteractive");
        _host.RunFrames(2);
        return device.Bridge.Screens!.CurrentAccountLine;
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }
}
