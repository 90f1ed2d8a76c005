using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Shop;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>
/// Where the income comes from and what the front row hits for, read from the live board: coins per second by row
/// and by car level, damage per second of each front-row car, the wait for the next quick-buy car at the current
/// rate, rounds and play time. Sums are kept in reused arrays, so a look at them costs no allocation.
/// </summary>
public sealed class PlayStats
{
    /// <summary>Local only: seconds played on this device, counted by <see cref="PlayTimeCounter"/>.</summary>
    public const string KeyTotalPlaySeconds = "PlayerTotalPlaySeconds";

    private const int MaxRows = 8;
    private const int MaxColumns = 8;

    public readonly double[] RowRate = new double[MaxRows];
    public readonly int[] RowUnit = new int[MaxRows];
    public readonly double[] LevelRate = new double[GameConfig.TotalItem + 1];
    public readonly int[] LevelUnit = new int[GameConfig.TotalItem + 1];
    public readonly int[] LevelCount = new int[GameConfig.TotalItem + 1];

    /// <summary>Front-row cars by column: level (0 for an empty cell) and damage per second.</summary>
    public readonly int[] FrontLevel = new int[MaxColumns];
    public readonly double[] FrontDamage = new double[MaxColumns];
    public readonly int[] FrontDamageUnit = new int[MaxColumns];

    public int Rows { get; private set; }

    public int Columns { get; private set; }

    public double TotalRate { get; private set; }

    public int TotalUnit { get; private set; }

    public int QuickBuyLevel { get; private set; } = 1;

    /// <summary>Seconds until the coins reach the quick-buy price at the current rate: 0 when affordable, −1 when never.</summary>
    public double SecondsToQuickBuy { get; private set; }

    public static int TotalPlaySeconds => Preferences.GetInt(KeyTotalPlaySeconds, 0);

    /// <summary>Reads the board, the wallet and the tables again.</summary>
    public void Refresh(int quickBuyLevel = 1)
    {
        Array.Clear(RowRate);
        Array.Clear(RowUnit);
        Array.Clear(LevelRate);
        Array.Clear(LevelUnit);
        Array.Clear(LevelCount);
        Array.Clear(FrontLevel);
        Array.Clear(FrontDamage);
        Array.Clear(FrontDamageUnit);
        TotalRate = 0;
        TotalUnit = 0;
        var board = GameManager.InstanceAwake();
        var grid = board?._ItemNode ?? [];
        Columns = Math.Min(grid.Length, MaxColumns);
        Rows = 0;
        for (var x = 0; x < Columns; x++)
        {
            var column = grid[x] ?? [];
            Rows = Math.Max(Rows, Math.Min(column.Length, MaxRows));
            for (var y = 0; y < Math.Min(column.Length, MaxRows); y++)
            {
                if (column[y] is BasePlaneComponent { _ItemNodeData: { } data } car && car.gameObject.activeSelf)
                {
                    Count(x, y, car, data);
                }
            }
        }

        // What is paid: every figure through the equipment bonus and the coin boost, as each cycle's pay is.
        if (EarningManager.InstanceAwake() is { } earnings)
        {
            var total = TotalRate;
            var totalUnit = TotalUnit;
            earnings.GetRealEarning(ref total, ref totalUnit);
            TotalRate = total;
            TotalUnit = totalUnit;
            for (var y = 0; y < Rows; y++)
            {
                earnings.GetRealEarning(ref RowRate[y], ref RowUnit[y]);
            }

            for (var level = 1; level < LevelRate.Length; level++)
            {
                earnings.GetRealEarning(ref LevelRate[level], ref LevelUnit[level]);
            }
        }

        QuickBuyLevel = Math.Clamp(quickBuyLevel, 1, GameConfig.TotalItem);
        SecondsToQuickBuy = WaitFor(QuickBuyLevel);
    }

    private void Count(int x, int y, BasePlaneComponent car, ItemNodeData data)
    {
        var level = Math.Clamp(data.Level, 1, GameConfig.TotalItem);
        if (y == 0)
        {
            FrontLevel[x] = level;
            DamagePerSecond(car, out FrontDamage[x], out FrontDamageUnit[x]);
            return;
        }

        EarningManager.GetCarRate(data, out var rate, out var unit);
        Helper.AddValue(ref RowRate[y], ref RowUnit[y], rate, unit);
        Helper.AddValue(ref LevelRate[level], ref LevelUnit[level], rate, unit);
        LevelCount[level]++;
        var total = TotalRate;
        var totalUnit = TotalUnit;
        Helper.AddValue(ref total, ref totalUnit, rate, unit);
        TotalRate = total;
        TotalUnit = totalUnit;
    }

    // Every bullet of every muzzle hitting, with the average critical share and the average miss cut.
    private static void DamagePerSecond(BasePlaneComponent car, out double damage, out int unit)
    {
        damage = 0;
        unit = 0;
        var weapon = car.weapon_behaviour;
        if (weapon?.WeaponProperty is not { } property || property.FireRate <= 0)
        {
            return;
        }

        var bullets = (GameData.InstanceAwake()?.BulletsData ?? ConfigTables.Current.BulletDataGroup).GetBullets(property.Level);
        var hit = Math.Pow(bullets.DamageCoefficient, weapon.weapon_level_updated) * bullets.Damage;
        hit += hit * Contains.EquipmentPercentIncreaseDamage;
        var critChance = Math.Clamp(bullets.CritChange + (bullets.CritChange * Contains.EquipmentPercentIncreaseCritRate), 0, 1);
        var crit = bullets.CritAmount + (bullets.CritAmount * Contains.EquipmentPercentIncreaseCritAmount);
        hit *= 1 + (critChance * (crit - 1));
        hit *= 1 - (Math.Max(bullets.DamageMissRange, 0f) / 2);
        var interval = property.FireRate - (property.FireRate * Contains.SpeedUpTimes);
        var muzzles = Math.Max(weapon.transform_holder.Length, 1);
        damage = hit * muzzles * property.NumberBullets / Math.Max(interval, 0.01);
        unit = bullets.DamageUnit;
        Helper.FixUnit(ref damage, ref unit);
    }

    private double WaitFor(int level)
    {
        var data = (GameData.InstanceAwake()?.ItemDataGroup ?? ConfigTables.Current.ItemNodeGroupData).GetDataItemWithLevel(level);
        if (data is null)
        {
            return -1;
        }

        ShopPrices.BuyPrice(data, out var price, out var priceUnit);
        if (!Helper.IsShort(PlayerData.Coins, PlayerData.CoinUnit, price, priceUnit))
        {
            return 0;
        }

        Helper.MinusValue(price, priceUnit, PlayerData.Coins, PlayerData.CoinUnit, out var missing, out var missingUnit);
        if (!(TotalRate > 0))
        {
            return -1;
        }

        var seconds = missing / TotalRate * Math.Pow(1000, missingUnit - TotalUnit);
        return double.IsFinite(seconds) ? Math.Ceiling(seconds) : -1;
    }
}
