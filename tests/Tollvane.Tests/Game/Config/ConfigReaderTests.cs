/*
 * JSON text is handed straight to ConfigReader.Read, without files on disk, to pin how it refuses
 * bad input and what it says. Failing cases must throw ConfigDataException with the given file
 * name, the path of the member and the reason. The price table covers structure and whole numbers;
 * the equipment record, made by EquipmentJson and altered by text replacement, covers
 * floating-point numbers and enumerations.
 */
using System.Text.Json.Nodes;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.Config;

public sealed class ConfigReaderTests
{
    /// <summary>
    /// Holds levels 1 and 2 only, which leaves level 3 free to show a lookup that finds nothing.
    /// </summary>
    private const string Good = """{ "_Prices": [ { "Level": 1, "Price": 5 }, { "Level": 2, "Price": 7 } ] }""";

    /// <summary>
    /// Each row breaks one rule, and array positions in the path count from 0. The last row lacks
    /// its closing brace, so the message gives a line instead of a member path.
    /// </summary>
    [Theory]
    [InlineData("""{ "_Prices": [ { "Level": 1, "Price": 5, "Cost": 1 } ] }""", "_Prices[0].Cost: unknown member of ItemDiamondPrice (expected Level, Price)")]
    [InlineData("""{ "_Prices": [ { "Level": 1 } ] }""", "_Prices[0].Price: missing (expected a whole number)")]
    [InlineData("""{ "_Prices": [ { "Level": 1, "Price": 2.5 } ] }""", "_Prices[0].Price: must be a whole number (found 2.5)")]
    [InlineData("""{ "_Prices": [ { "Level": "1", "Price": 2 } ] }""", "_Prices[0].Level: must be a whole number (found \"1\")")]
    [InlineData("""{ "_Prices": [ { "Level": 31, "Price": 2 } ] }""", "_Prices[0].Level: must be between 1 and 30 (found 31)")]
    [InlineData("""{ "_Prices": [ { "Level": 3, "Price": -1 } ] }""", "_Prices[0].Price: must be at least 0 (found -1)")]
    [InlineData("""{ "_Prices": [ { "Level": 1, "Price": 5, "Price": 6 } ] }""", "_Prices[0].Price: appears twice")]
    [InlineData("""{ "_Prices": [ null ] }""", "_Prices[0]: must not be null")]
    [InlineData("""{ "_Prices": {} }""", "_Prices: must be an array")]
    [InlineData("""{ "_Prices": [] }""", "_Prices: must hold at least one record")]
    [InlineData("""{ "_Prices": [ { "Level": 1, "Price": 5 } ]""", "not valid JSON at line 1")]
    public void Malformed_members_are_refused_naming_the_file_and_path(string json, string expected)
    {
        var error = Assert.Throws<ConfigDataException>(() => ConfigReader.Read<ItemDiamondPrices>("ItemDiamondPrices.json", json));
        Assert.StartsWith("ItemDiamondPrices.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// 1e999 is too large even for a double; 1e39 fits a double but passes the float limit of about
    /// 3.4e38, so it must be refused too. A value of the wrong kind gets the same message.
    /// </summary>
    [Theory]
    [InlineData("1e999", "must be a finite number")]
    [InlineData("1e39", "must be a finite number")]
    [InlineData("true", "must be a finite number (found true)")]
    public void Numbers_that_do_not_fit_are_refused(string upgradeValue, string expected)
    {
        // The search text must match EquipmentJson exactly, space after the colon included;
        // otherwise nothing is replaced, the record reads well and the test fails for want of an
        // exception.
        var json = EquipmentJson().Replace("\"UpgradeValue\": 3", "\"UpgradeValue\": " + upgradeValue);
        var error = Assert.Throws<ConfigDataException>(() => ConfigReader.Read<EquipmentData>("EquipmentData.json", json));
        Assert.Contains("EquipmentData.json: UpgradeValue: " + expected, error.Message);
    }

    /// <summary>
    /// Names are case-sensitive, and a number is refused even though enumeration members have
    /// numeric values.
    /// </summary>
    [Theory]
    [InlineData("\"Cashh\"", "\"Cashh\" is not a CurrencyId (expected one of Diamonds, Coca, Cash, Bonus, Lock)")]
    [InlineData("2", "2 is not a CurrencyId")]
    [InlineData("\"cash\"", "\"cash\" is not a CurrencyId")]
    public void Enumerations_are_read_by_exact_member_name(string currency, string expected)
    {
        var json = EquipmentJson().Replace("\"Coca\"", currency);
        var error = Assert.Throws<ConfigDataException>(() => ConfigReader.Read<EquipmentData>("EquipmentData.json", json));
        Assert.Contains("CurrencyId: " + expected, error.Message);
    }

    [Fact]
    public void A_good_table_reads_with_its_lookups()
    {
        var table = ConfigReader.Read<ItemDiamondPrices>("ItemDiamondPrices.json", Good);
        Assert.Equal(7, table.GetPrice(2));
        // A level without a record gives -1 rather than an exception.
        Assert.Equal(-1, table.GetPrice(3));
        var record = ConfigReader.Read<EquipmentData>("EquipmentData.json", EquipmentJson());
        Assert.Equal(CurrencyEnums.CurrencyId.Coca, record.CurrencyId);
        Assert.Equal(1.45f, record.PriceCoefficient);
    }

    /// <summary>
    /// ToJsonString writes no space after a colon, so one is added to suit the replacements above.
    /// This is harmless because no name or value here contains a colon.
    /// </summary>
    private static string EquipmentJson() => new JsonObject
    {
        ["AbilityId"] = "IncreaseDamage", ["CurrencyId"] = "Coca", ["UpgradeValue"] = 3, ["Price"] = 1, ["PriceUnit"] = 0,
        ["PriceCoefficient"] = 1.45, ["UpgradeFromLevel"] = 2, ["MaxLevel"] = 0,
    }.ToJsonString().Replace(":", ": ");
}
