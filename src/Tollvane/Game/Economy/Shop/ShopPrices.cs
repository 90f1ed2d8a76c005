using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Economy.Shop;

/// <summary>The car prices of the shop and the quick buy: the record's base, the equipment discount, the growth per purchase.</summary>
public static class ShopPrices
{
    /// <summary>The equipment discount of <paramref name="id"/> as a fraction (0 at level 0 or without a record).</summary>
    public static double Discount(EquipmentEnums.AbilityId id)
    {
        var data = GameData.InstanceAwake();
        var record = (data?.EquipmentData ?? ConfigTables.Current.EquipmentGroupData).GetData(id);
        var level = (uint)id < (uint)PlayerData.EquipmentUpgrade.Count ? PlayerData.GetEquipmentUpgrade((int)id) : 0;
        return record is null || level <= 0 ? 0d : (double)(record.UpgradeValue * level / 100f);
    }

    /// <summary>(base − base × discount) × coefficient ^ count, normalised.</summary>
    public static void Grown(double price, int unit, double discount, double coefficient, int count, out double value, out int valueUnit)
    {
        value = (price - (price * discount)) * Math.Pow(coefficient, count);
        valueUnit = unit;
        Helper.FixUnit(ref value, ref valueUnit);
    }

    /// <summary>The next purchase of a car of <paramref name="data"/>'s level, with the buy discount.</summary>
    public static void BuyPrice(ItemNodeData data, out double value, out int unit)
    {
        ArgumentNullException.ThrowIfNull(data);
        double price = data.Prices;
        var priceUnit = data.PricesUnit;
        Helper.FixNumber(ref price, ref priceUnit);
        Grown(price, priceUnit, Discount(EquipmentEnums.AbilityId.DiscountBuy), data.PricesCoefficient, Count(PlayerData.ShopItemProfitPercent, data.Level), out value, out unit);
    }

    /// <summary>The next upgrade of <paramref name="data"/>'s level, with the upgrade discount.</summary>
    public static void UpgradePrice(ItemNodeData data, out double value, out int unit)
    {
        ArgumentNullException.ThrowIfNull(data);
        double price = data.PricesUpgrade;
        var priceUnit = data.PricesUnitUpgrade;
        Helper.FixNumber(ref price, ref priceUnit);
        Grown(price, priceUnit, Discount(EquipmentEnums.AbilityId.DiscountUpgradeItems), data.PriceUpgradeCoefficient, Count(PlayerData.ShopItemUpgradeProfitPercent, data.Level), out value, out unit);
    }

    private static int Count(List<int> counters, int level) => (uint)(level - 1) < (uint)counters.Count ? Math.Max(0, counters[level - 1]) : 0;
}
