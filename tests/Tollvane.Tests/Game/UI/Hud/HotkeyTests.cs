using Tollvane.Content.Hud;
using Tollvane.Engine.Inputs;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Economy;

namespace Tollvane.Tests.Game.UI.Hud;

[Collection(StaticStateCollection.Name)]
public sealed class HotkeyTests : IDisposable
{
    private readonly EconomyHost _economy = new(dialogs: true, arrange: _ => HotkeyOverlay.Build());

    public void Dispose() => _economy.Dispose();

    private static UIGameManager Hud => UIGameManager.Instance!;

    private static HotkeyManager Keys => HotkeyManager.Instance!;

    private static bool DialogOpen => ApplicationManager.Instance!.IsDialogEnable;

    [Fact]
    public void EachKeyDoesWhatItsButtonDoes()
    {
        Press(KeyCode.S);
        Assert.True(ShopManager.IsEnabledItemShop);

        Press(KeyCode.Escape);
        Assert.False(DialogOpen);

        Press(KeyCode.U);
        Assert.True(ShopManager.IsEnableEquipmentShop);
        Press(KeyCode.Escape);
        Assert.False(DialogOpen);
        Assert.False(ShopManager.IsEnableEquipmentShop);
    }

    [Fact]
    public void NoKeyOpensASecondDialogOrActsWhileTheHudIsHeld()
    {
        Press(KeyCode.S);
        Press(KeyCode.U);
        Assert.True(ShopManager.IsEnabledItemShop);
        Assert.False(ShopManager.IsEnableEquipmentShop);
        Press(KeyCode.Escape);

        Hud._IsInteractReady = false;
        Press(KeyCode.S);
        Press(KeyCode.U);
        Assert.False(DialogOpen);
    }

    [Fact]
    public void TheQuestionMarkShowsTheListWhichHoldsTheOtherKeysUntilEscapeHidesIt()
    {
        Type("?");
        Assert.True(Keys.IsOverlayShown);
        Assert.Contains("Shop: cars", Keys._TextActions!.text);

        Press(KeyCode.S);
        Assert.False(DialogOpen);

        Press(KeyCode.Escape);
        Assert.False(Keys.IsOverlayShown);
        Press(KeyCode.S);
        Assert.True(ShopManager.IsEnabledItemShop);
    }

    private void Press(KeyCode key)
    {
        _economy.Host.Platform.QueueKey(key, true);
        _economy.Host.StepFrame();
        _economy.Host.Platform.QueueKey(key, false);
        _economy.Host.StepFrame();
    }

    private void Type(string text)
    {
        _economy.Host.Platform.QueueText(text);
        _economy.Host.StepFrame();
        _economy.Host.StepFrame();
    }
}
