/*
 * Spends the scripted player's coins and records when the economy milestones are reached, through
 * two entry points that BalancePlayer calls. Observe runs after each scene step and compares
 * PlayerData with the milestones still open. Move runs once per move interval, claims a dialog or
 * tries one purchase, and its result decides whether a board move follows. Coins and unlocked
 * levels live in the static PlayerData, so this class holds only counters, milestone times and the
 * log. Times are seconds of game time, and an amount is a number with a unit, each unit a factor
 * of 1000.
 */
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Levels;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks.Combat;

/// <summary>
/// The spending half of the scripted player: it claims every reward dialog (doubled), buys cars at the quick-buy
/// price or in the shop while the board has room, upgrades the car level it owns most of, and buys equipment.
/// It also watches the economy goals: the first merge, player level 3, car level 10, and the longest stretch
/// with nothing affordable.
/// </summary>
internal sealed class EconomyPlayer
{
    /// <summary>Spend only what leaves this share of the balance, so a purchase never empties the wallet for an upgrade.</summary>
    private const double UpgradeShare = 0.6;

    /// <summary>
    /// This is the caller's own list, so these lines fall in time order among the round and game
    /// over lines BalancePlayer adds.
    /// </summary>
    private readonly List<string> _log;
    /// <summary>
    /// Game time of the latest frame with something affordable; it starts at 0, so a wait at the
    /// very start is counted too.
    /// </summary>
    private double _lastAffordable;
    private int _quickBuys;
    private int _shopBuys;
    private int _upgrades;
    private int _equipment;
    private int _claims;

    private int _shownTop = 1;

    public EconomyPlayer(List<string> log) => _log = log;

    /// <summary>
    /// Stays null until car level 2 is unlocked, then keeps its first value. BalancePlayer tests it
    /// with a pattern that null fails, so an unreached milestone counts as missed.
    /// </summary>
    public double? FirstMergeAt { get; private set; }

    public double? Level3At { get; private set; }

    /// <summary>
    /// BalancePlayer reads this before and after Observe; the change from null to a time makes it
    /// log the box totals once.
    /// </summary>
    public double? Car10At { get; private set; }

    public double LongestWait { get; private set; }

    public string Summary => $"{_quickBuys} quick buys, {_shopBuys} shop buys, {_upgrades} upgrades, {_equipment} equipment levels, {_claims} rewards claimed";

    /// <summary>Watches the goals; call every frame.</summary>
    public void Observe()
    {
        var now = Time.time;
        if (FirstMergeAt is null && PlayerData.LastLevelUnlocked >= 2)
        {
            FirstMergeAt = now;
            _log.Add($"{Clock(now)} first merge (car level 2)");
        }

        if (Level3At is null && PlayerData.Level >= 3)
        {
            Level3At = now;
            _log.Add($"{Clock(now)} player level 3");
        }

        // Compares with the last level logged, so each new best gives one line, and a jump from 4
        // to 6 between two frames logs only 6.
        if (PlayerData.LastLevelUnlocked > _shownTop)
        {
            _shownTop = PlayerData.LastLevelUnlocked;
            _log.Add($"{Clock(now)} car level {_shownTop}; coins {PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit):F0}, {Summary}");
        }

        if (Car10At is null && PlayerData.LastLevelUnlocked >= 10)
        {
            Car10At = now;
            _log.Add($"{Clock(now)} car level 10 made");
        }

        if (Affordable())
        {
            // The gap is measured when something is affordable again: last at 100 s and next at
            // 130 s gives 30 s. While goods stay affordable it is only one frame long.
            LongestWait = Math.Max(LongestWait, now - _lastAffordable);
            _lastAffordable = now;
        }
    }

    /// <summary>
    /// One spending move, made beside the board move; true while a dialog holds the board (it claims the dialog
    /// first), when the board move must wait.
    /// </summary>
    public bool Move(GameManager board)
    {
        // The second test holds the player back while the dialog flag is set but ClaimDialogs had
        // nothing to claim, so it neither shops nor drags behind a dialog.
        if (ClaimDialogs() || ApplicationManager.Instance is { IsDialogEnable: true })
        {
            return true;
        }

        // The chain stops at the first step that returns true, so a call makes at most one kind of
        // purchase, with cars before upgrades and upgrades before equipment. The result is dropped
        // because the board move may follow either way.
        _ = Buy(board) || Upgrade(board) || BuyEquipment();
        return false;
    }

    private bool ClaimDialogs()
    {
        // The reward is claimed only once the unlock sequence has stopped running; until then this
        // falls through to the level-up check.
        if (UnlockManager.Instance is { IsOpen: true } unlock && unlock._UiUnlockManager is { is_running_unlocked: false } view)
        {
            view.ClaimDoubleReward();
            _claims++;
            return true;
        }

        if (LevelPlayerManager.Instance is { } levelUp && levelUp.transform_hub?.gameObject.activeSelf == true && !levelUp.is_animation_level)
        {
            levelUp.InteractDoubleReward();
            _claims++;
            return true;
        }

        return false;
    }

    // The highest level it may buy with coins: the quick-buy price up to two below the best car it has made.
    private bool Buy(GameManager board)
    {
        // With a single free cell no car is bought, which leaves that cell open and passes the
        // turn to Upgrade.
        if (FreeCells(board) < 2)
        {
            return false;
        }

        var page = ShopManager.Instance?.cat_shop_view;
        var top = Math.Max(1, PlayerData.LastLevelUnlocked - 2);
        // Tries at most three levels, dearest first: with level 8 unlocked it tries 6, 5 and 4,
        // and with level 3 or lower only level 1.
        for (var level = top; level >= Math.Max(1, top - 2); level--)
        {
            var data = ConfigTables.Current.ItemNodeGroupData.GetDataItemWithLevel(level)!;
            ShopPrices.BuyPrice(data, out var price, out var unit);
            // The whole balance counts here, whereas upgrades and equipment go through CanSpend
            // and its smaller share.
            if (Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, price, unit))
            {
                continue;
            }

            // The level test fails only while the best car is below level 3, when top is held at
            // 1. So the quick buy below serves the first purchases, or a scene without a shop
            // page.
            if (page is not null && level <= PlayerData.LastLevelUnlocked - 2)
            {
                page.InitParameters(CurrencyEnums.CurrencyId.Cash, level);
                page.RefreshAvailability();
                page.InteractBuyItems();
                _shopBuys++;
            }
            else if (ApplicationManager.IsMinusCurrency(price, unit, CurrencyEnums.CurrencyId.Cash))
            {
                // What the HUD's quick buy does for its level.
                PlayerData.SaveItemProfitCoefficient(level, PlayerData.GetNumberBuyItemProfitCoefficient(level) + 1);
                board.SetBoxReward(level);
                _quickBuys++;
            }

            return true;
        }

        return false;
    }

    private bool Upgrade(GameManager board)
    {
        var page = ShopManager.Instance?.cat_shop_view;
        if (page is null)
        {
            return false;
        }

        var owned = new Dictionary<int, int>();
        for (var x = 0; x < board._Column; x++)
        {
            for (var y = 0; y < board._Row; y++)
            {
                if (board.GetNodeInGrid(x, y) is BasePlaneComponent car)
                {
                    owned[car.GetLevel()] = owned.GetValueOrDefault(car.GetLevel()) + 1;
                }
            }
        }

        // Levels are ranked by count times level, not by count alone: three cars of level 4 score
        // 12 and come before one of level 10, which scores 10.
        foreach (var level in owned.OrderByDescending(p => p.Value * p.Key).Select(p => p.Key))
        {
            var data = ConfigTables.Current.ItemNodeGroupData.GetDataItemWithLevel(level)!;
            ShopPrices.UpgradePrice(data, out var price, out var unit);
            if (!CanSpend(price, unit))
            {
                continue;
            }

            // The shared shop page acts on the level it was last given, so it is set and refreshed
            // before the purchase is triggered.
            page.InitParameters(CurrencyEnums.CurrencyId.Cash, level);
            page.RefreshAvailability();
            page.InteractUpgradeItems();
            _upgrades++;
            return true;
        }

        return false;
    }

    private bool BuyEquipment()
    {
        var shop = ShopManager.Instance;
        if (shop is null)
        {
            return false;
        }

        // Number and unit are folded into one figure so that cards in different units sort by true
        // price: 2 in unit 2 is 2,000,000 and comes after 900 in unit 1, which is 900,000.
        foreach (var card in shop.equipment_view_list.OrderBy(c => c.price_real_upgrade * Math.Pow(1000, c.price_unit_real_upgrade)))
        {
            if (card.CanUpgrade() && CanSpend(card.price_real_upgrade, card.price_unit_real_upgrade))
            {
                card.InteractUpgrade();
                _equipment++;
                return true;
            }
        }

        return false;
    }

    private static bool CanSpend(double price, int unit)
    {
        // Only the number is scaled and the unit stays, so a price passes up to 60 percent of the
        // balance: with 1000 coins, 600 passes and 700 does not.
        var balance = PlayerData.Coins * UpgradeShare;
        return !Helper.IsShort(balance, PlayerData.CoinUnit, price, unit);
    }

    private static bool Affordable()
    {
        var top = Math.Max(1, PlayerData.LastLevelUnlocked - 2);
        // Checks each level from 1 to two below the best, a wider range than Buy tries, and
        // ignores free cells: a full board does not count as a wait.
        for (var level = 1; level <= top; level++)
        {
            ShopPrices.BuyPrice(ConfigTables.Current.ItemNodeGroupData.GetDataItemWithLevel(level)!, out var price, out var unit);
            if (!Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, price, unit))
            {
                return true;
            }
        }

        // Reached when no car is affordable; a missing shop gives null, which the comparison turns
        // into false.
        return ShopManager.Instance?.equipment_view_list.Any(c => c.CanUpgrade()) == true;
    }

    private static int FreeCells(GameManager board)
    {
        var free = 0;
        for (var x = 0; x < board._Column; x++)
        {
            for (var y = 0; y < board._Row; y++)
            {
                // An empty cell outside the currently allowed area does not count, since
                // IsOutOfMaxBase rules it out.
                if (!board.IsOutOfMaxBase(x, y) && board.GetNodeInGrid(x, y) is null)
                {
                    free++;
                }
            }
        }

        return free;
    }

    internal static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        // Minutes are the whole total and do not wrap at the hour: 3725 s gives 62:05.
        return $"{(int)t.TotalMinutes:D2}:{t.Seconds:D2}";
    }
}
