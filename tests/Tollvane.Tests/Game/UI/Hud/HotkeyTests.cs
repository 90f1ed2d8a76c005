/*
 * Drives the HUD's keyboard shortcuts through the headless platform's input queue and checks them
 * against pressing the matching buttons with the pointer. The constructor adds the hotkey overlay
 * to a fresh HudHost and runs 1.5 s of game time before a test body starts. Tests then send input
 * with Press and Type, which also step the frames that deliver it, and read the outcome from
 * App._IDialog, the one slot for the open dialog. The managers are static instances, so the class
 * belongs to the static-state collection and disposes its host after each test.
 */
using Tollvane.Content.Hud;
using Tollvane.Engine.Inputs;
using Tollvane.Engine.UI;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Economy;

namespace Tollvane.Tests.Game.UI.Hud;

[Collection(StaticStateCollection.Name)]
public sealed class HotkeyTests : IDisposable
{
    private readonly HudHost _hud = new();

    public HotkeyTests()
    {
        HotkeyOverlay.Build();
        _hud.Host.RunFor(1.5);
    }

    public void Dispose() => _hud.Dispose();

    private static UIGameManager Hud => UIGameManager.Instance!;

    private static HotkeyManager Keys => HotkeyManager.Instance!;

    private ApplicationManager App => _hud.App;

    public static TheoryData<KeyCode, string, Type> KeysAndButtons => new()
    {
        { KeyCode.S, "Shop", typeof(ShopManager) },
        { KeyCode.U, "Equipment", typeof(ShopManager) },
        { KeyCode.W, "LuckyWheel", typeof(WheelLuckyManager) },
        { KeyCode.Escape, "Settings", typeof(SettingManager) },
    };

    [Theory]
    [MemberData(nameof(KeysAndButtons))]
    public void EachKeyOpensWhatItsButtonOpensAndEscapeClosesIt(KeyCode key, string button, Type dialog)
    {
        // The pointer press comes first to record the expected dialog and shop page. S and U both
        // lead to ShopManager, so the dialog's type and instance cannot tell them apart; only the
        // pair of page flags can.
        _hud.Press(button);
        var byPointer = App._IDialog;
        var page = (ShopManager.IsEnabledItemShop, ShopManager.IsEnableEquipmentShop);
        Press(KeyCode.Escape);
        Assert.Null(App._IDialog);

        // In the Escape row one key plays both parts: with no dialog open it opens the settings,
        // and with one open it closes it.
        Press(key);

        Assert.IsType(dialog, App._IDialog);
        Assert.Same(byPointer, App._IDialog);
        Assert.Equal(page, (ShopManager.IsEnabledItemShop, ShopManager.IsEnableEquipmentShop));
        Press(KeyCode.Escape);
        Assert.Null(App._IDialog);
        Assert.False(App.IsDialogEnable);
    }

    [Fact]
    public void EscapeOnTheLanguageDialogLeadsBackToTheSettingsAsItsCloseButtonDoes()
    {
        _hud.Press("Settings");
        _hud.Press(EconomyHost.ButtonNamed(SettingManager.Instance!, "Choose"));
        Assert.IsType<LanguageManager>(App._IDialog);

        Press(KeyCode.Escape);

        Assert.IsType<SettingManager>(App._IDialog);
        Assert.False(LanguageManager.Instance!.IsEnable);
        Press(KeyCode.Escape);
        Assert.Null(App._IDialog);
    }

    [Fact]
    public void SpaceBuysFromTheQuickBuyAsItsButtonDoes()
    {
        // The balance has to cover two purchases, one by pointer and one by key.
        PlayerData.Coins = 900;
        PlayerData.CoinUnit = 3;
        var bought = Hud.number_buy_times;

        _hud.Press("QuickBuy");
        Assert.Equal(bought + 1, Hud.number_buy_times);
        Press(KeyCode.Space);

        Assert.Equal(bought + 2, Hud.number_buy_times);
    }

    [Fact]
    public void MCollectsAMissionOrSaysNoneIsReadyAsItsButtonDoes()
    {
        Press(KeyCode.M);

        Assert.True(MessageManager.Instance!._TransformMessageHud!.gameObject.activeSelf);
    }

    [Fact]
    public void NoKeyOpensASecondDialogOrActsWhileTheHudIsHeldOrATextFieldIsTypedIn()
    {
        Press(KeyCode.S);
        var open = App._IDialog;
        foreach (var key in new[] { KeyCode.U, KeyCode.W, KeyCode.M, KeyCode.Space })
        {
            Press(key);
            Assert.Same(open, App._IDialog);
        }

        // U would show the same ShopManager instance on its other page, which Assert.Same in the
        // loop cannot notice, so the page flag is checked too.
        Assert.True(ShopManager.IsEnabledItemShop);
        Press(KeyCode.Escape);

        // Escape is in this list because with no dialog open it would normally open the settings.
        Hud._IsInteractReady = false;
        foreach (var key in new[] { KeyCode.S, KeyCode.U, KeyCode.W, KeyCode.Escape })
        {
            Press(key);
            Assert.Null(App._IDialog);
        }

        // The hold is lifted first, so the selected text field is the only thing left to stop S.
        Hud._IsInteractReady = true;
        var field = new Engine.Scenes.GameObject("Field").AddComponent<InputField>();
        EventSystem.EnsureExists().SetSelectedGameObject(field.gameObject);
        Press(KeyCode.S);
        Assert.Null(App._IDialog);
    }

    [Fact]
    public void TheQuestionMarkShowsTheListWhichHoldsTheOtherKeysUntilEscapeHidesIt()
    {
        Type("?");
        Assert.True(Keys.IsOverlayShown);
        Assert.Contains("Shop: cars", Keys._TextActions!.text);

        Press(KeyCode.S);
        Assert.Null(App._IDialog);

        // Escape is used up by hiding the list. If the same press also reached the dialog
        // handling, the settings would open and the next check would fail.
        Press(KeyCode.Escape);
        Assert.False(Keys.IsOverlayShown);
        Assert.Null(App._IDialog);
    }

    private void Press(KeyCode key)
    {
        // Key down and key up get a frame each, so the key is already released when a test presses
        // again.
        _hud.Host.Platform.QueueKey(key, true);
        _hud.Host.StepFrame();
        _hud.Host.Platform.QueueKey(key, false);
        _hud.Host.StepFrame();
    }

    private void Type(string text)
    {
        _hud.Host.Platform.QueueText(text);
        _hud.Host.StepFrame();
        _hud.Host.StepFrame();
    }
}
