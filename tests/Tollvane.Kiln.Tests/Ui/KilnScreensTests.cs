/*
 * Drives the built-in screens on a headless host: sign-in, code entry, the signed-in notice and
 * the conflict sheet. SDK work and drawing advance separately, so a test first waits for the
 * device to be idle and then runs frames before it looks at the screens. Buttons are pressed
 * through the screens object, and the results are read from its state and from the fake game.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.UI;
using Tollvane.Kiln.Tests.Fakes;
using Tollvane.Kiln.Ui;

namespace Tollvane.Kiln.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class KilnScreensTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();

    [Fact]
    public void The_sign_in_screen_offers_both_ways_and_says_so_when_no_account_has_the_code()
    {
        using var device = new KilnDevice(_folder.Sub("a"), _folder.Sub("gc.db"));
        Assert.Equal(true, device.Call("installBuiltinUi"));
        device.Bootstrap();
        device.Call("loginInteractive");
        _host.RunFrames(2);
        var screens = device.Bridge.Screens!;

        Assert.True(screens.IsSignInVisible);
        Assert.NotNull(Find("ContinueAsGuest"));
        Assert.NotNull(Find("UseAccountCode"));

        screens.PressUseAccountCode();
        screens.SubmitAccountCode("ZZZZ-ZZZZ-ZZZZ");
        // The lookup finishes on the worker; the frames after it bring the answer to the screen.
        device.Idle();
        _host.RunFrames(2);

        Assert.True(screens.IsCodeEntryVisible);
        Assert.Equal("No account with this code.", screens.SignInError);
        // Hidden canvases are included, so every screen except the toast must sort above the base
        // order even before it is shown.
        Assert.All(Canvases().Where(c => c.gameObject.name != "KilnToast"), c => Assert.True(c.sortingOrder > KilnScreens.BaseSortingOrder));
    }

    [Fact]
    public void A_first_start_ends_with_the_signed_in_notice_and_the_sheet_shows_both_sides()
    {
        var gc = _folder.Sub("gc.db");
        using var a = new KilnDevice(_folder.Sub("a"), gc);
        a.Bootstrap();
        a.Game.Play(4, 120);
        a.SaveNow();
        using var b = new KilnDevice(_folder.Sub("b"), gc);
        b.Call("installBuiltinUi");
        b.Bootstrap();
        _host.RunFrames(2);
        Assert.Null(b.Bridge.Screens!.ToastText); // still under the loading screen
        // The notice waits for the game scene, so loading one ends the loading screen and lets the
        // toast appear.
        Engine.Scenes.SceneManager.RegisterScene("Scene-Game", 1, _ => { });
        Engine.Scenes.SceneManager.LoadScene("Scene-Game");
        _host.RunFor(1.5);
        Assert.Matches("^Signed in as Guest [0-9]{4}$", b.Bridge.Screens.ToastText);

        // B has no progress of its own yet, so it takes A's save (level 5, 120 diamonds) without a
        // conflict.
        b.Bridge.UseAccountCode(a.Bridge.Account!.AccountCode);
        b.Idle();
        a.Game.Play(1, 1);
        a.SaveNow();
        // B goes from 5 and 120 to 7 and 150, while A has already uploaded 6 and 121. Both sides
        // moved since they last agreed, which opens the sheet.
        b.Game.Play(2, 30);
        b.SaveNow();
        _host.RunFrames(2);

        Assert.True(b.Bridge.Screens.IsConflictVisible);
        Assert.StartsWith("Level 7 | 150 diamonds | Saved ", b.Bridge.Screens.ConflictText.Local, StringComparison.Ordinal);
        Assert.StartsWith("Level 6 | 121 diamonds | Saved ", b.Bridge.Screens.ConflictText.Cloud, StringComparison.Ordinal);

        b.Bridge.Screens.PressUseCloudSave();
        b.Idle();
        _host.RunFrames(2);
        Assert.False(b.Bridge.Screens.IsConflictVisible);
        Assert.Equal((6, 121), (b.Game.Level, b.Game.Diamonds));
    }

    /// <summary>
    /// Null covers both a missing object and one without a button, so the caller's not-null check
    /// proves both.
    /// </summary>
    private static Button? Find(string name) =>
        Engine.Scenes.GameObject.Find(name)?.GetComponent<Button>();

    private static List<Canvas> Canvases()
    {
        var root = Engine.Scenes.GameObject.Find("NimbraKilnScreens")!;
        var list = new List<Canvas>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public void Dispose()
    {
        // The host goes before the folder it may still be drawing from.
        _host.Dispose();
        _folder.Dispose();
    }
}
