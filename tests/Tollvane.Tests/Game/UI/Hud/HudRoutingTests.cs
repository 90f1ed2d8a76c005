/*
 * Checks how HUD buttons, dialogs and the board's touch state work together on a headless game
 * scene. Each test builds its own HudHost, presses buttons by name and reads App._IDialog, which
 * holds the open dialog or null. OpenRoots complements that by counting the dialog roots visible
 * in the scene, so a dialog that lost the slot but stayed on screen is caught as well. The
 * remaining tests cover cases where a button must open nothing: a level too low, no completed
 * mission, or a held HUD.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Boosts;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;
using Tollvane.Tests.Game.Economy;

namespace Tollvane.Tests.Game.UI.Hud;

/// <summary>Every HUD button opens its dialog through the one-dialog protocol; its close restores the board; a second dialog closes the first.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class HudRoutingTests
{
    /// <summary>
    /// Shop and Equipment expect the same type, so this table proves that ShopManager opens but not
    /// which of its pages is showing.
    /// </summary>
    public static TheoryData<string, Type> Buttons => new()
    {
        { "Shop", typeof(ShopManager) },
        { "Equipment", typeof(ShopManager) },
        { "SpeedUp", typeof(SpeedUpManager) },
        { "TimeJump", typeof(BoostManager) },
        { "LuckyWheel", typeof(WheelLuckyManager) },
        { "Gift", typeof(BonusManager) },
        { "Diamonds", typeof(DiamondManager) },
        { "Coca", typeof(CocaManager) },
        { "Settings", typeof(SettingManager) },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_opens_its_dialog_with_touches_off_and_its_close_restores_both(string button, Type dialog)
    {
        using var hud = new HudHost();
        hud.Host.RunFor(1.5);
        var board = GameManager.Instance!;

        hud.Press(button);

        Assert.IsType(dialog, hud.App._IDialog);
        Assert.True(hud.App.IsDialogEnable);
        Assert.False(board._IsTouchReady);

        // The Close button is searched for under the open dialog, because the name alone does not
        // say which dialog it belongs to.
        hud.Press(EconomyHost.ButtonNamed((Component)hud.App._IDialog!, "Close"));

        Assert.Null(hud.App._IDialog);
        Assert.False(hud.App.IsDialogEnable);
        Assert.True(board._IsTouchReady);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_second_dialog_opened_over_one_closes_it(string button, Type dialog)
    {
        using var hud = new HudHost();
        hud.Host.RunFor(1.5);
        hud.Press(button);
        var first = hud.App._IDialog!;
        Assert.IsType(dialog, first);

        // The second dialog must differ from the first, or nothing would be replaced: the Settings
        // row takes the diamonds dialog and the other rows take the settings. EnableHud is called
        // directly, so the test does not depend on a HUD button being reachable behind the first
        // dialog.
        IDialog second = first is SettingManager ? DiamondManager.Instance! : SettingManager.Instance!;
        second.EnableHud();

        Assert.Same(second, hud.App._IDialog);
        Assert.Single(OpenRoots());
    }

    [Fact]
    public void The_language_dialog_comes_from_the_settings_and_its_close_returns_there()
    {
        using var hud = new HudHost();
        hud.Press("Settings");
        hud.Press("Choose");
        Assert.IsType<LanguageManager>(hud.App._IDialog);
        Assert.Single(OpenRoots());

        // Choosing an entry and leaving the dialog are separate steps: Language0 must store the
        // default language code, and Close then leads back to the settings.
        hud.Press(EconomyHost.ButtonNamed(LanguageManager.Instance!, "Language0"));
        Assert.Equal(PlayerData.DefaultLanguageCode, PlayerData.DefaultLanguage);
        hud.Press(EconomyHost.ButtonNamed(LanguageManager.Instance!, "Close"));

        Assert.IsType<SettingManager>(hud.App._IDialog);
        Assert.Single(OpenRoots());
    }

    [Fact]
    public void Below_their_levels_the_wheel_is_hidden_and_the_time_jump_says_what_it_needs()
    {
        using var hud = new HudHost(playerLevel: 1);
        hud.Host.RunFor(1.5);
        // ButtonNamed finds the button even while it is hidden, so its visibility has to be read
        // from activeInHierarchy.
        Assert.False(EconomyHost.ButtonNamed("LuckyWheel").gameObject.activeInHierarchy);

        hud.Press("TimeJump");

        Assert.Null(hud.App._IDialog);
        Assert.NotEmpty(MessageManager.Instance!.Message);
    }

    [Fact]
    public void The_mission_button_without_a_completed_mission_says_so_and_opens_nothing()
    {
        using var hud = new HudHost();
        hud.Press("Mission");
        Assert.Null(hud.App._IDialog);
        Assert.Equal(ApplicationLanguage.GetText("Text_completed_mission"), MessageManager.Instance!.Message);
    }

    [Fact]
    public void Closing_the_car_page_puts_the_level_last_bought_there_on_the_quick_buy()
    {
        using var hud = new HudHost();
        hud.Press("Shop");
        // The level is written straight into the view instead of buying a car, so only the copying
        // done on close is under test.
        ShopManager.Instance!.cat_shop_view!.last_level_buying = 3;
        hud.Press(EconomyHost.ButtonNamed(ShopManager.Instance, "Close"));

        var quick = UIGameManager.Instance!;
        Assert.Equal(3, quick.level_buying);
        // The expected price is worked out afresh from the table row of level 3. Price and unit
        // are merged by Amount before comparing, so the check is on the total, to six decimals,
        // and not on how it is split between the two.
        ShopPrices.BuyPrice(BoardHostTables.ItemNodeGroupData.GetDataItemWithLevel(3)!, out var price, out var unit);
        Assert.Equal(EconomyHost.Amount(price, unit), EconomyHost.Amount(quick.price, quick.price_unit), 6);
    }

    [Fact]
    public void While_a_sequence_holds_the_hud_its_buttons_open_nothing()
    {
        using var hud = new HudHost();
        // Posting the event with false puts the HUD in the held state directly, without playing a
        // sequence.
        hud.App.PostActionEvent(Tollvane.Game.Config.Enums.ActionEnums.ActionID.SetStateInteractUI, false);
        hud.Press("SpeedUp");
        Assert.Null(hud.App._IDialog);
    }

    private static Tollvane.Game.Config.ConfigTables BoardHostTables => Tollvane.Tests.Game.Board.BoardHost.Tables;

    // The dialogs' roots (each dialog canvas's "Hud") that are showing.
    private static List<GameObject> OpenRoots()
    {
        // Inactive transforms are collected too, and the activeInHierarchy test below decides. A
        // root whose own flag is on but whose parent is switched off therefore does not count as
        // open.
        var transforms = new List<Transform>();
        Engine.Scenes.Object.FindObjectsOfType(transforms, includeInactive: true);
        return transforms
            .Where(t => t.gameObject.name == "Hud" && t.parent?.GetComponent<Engine.UI.Canvas>() is not null && t.gameObject.activeInHierarchy)
            .Select(t => t.gameObject)
            .ToList();
    }
}
