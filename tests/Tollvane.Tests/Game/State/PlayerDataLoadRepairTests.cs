/*
 * Seeds the preferences with one unusable value at a time, runs PlayerData.Load and checks both
 * the value that arrives in the field and the exact log line. A value of the wrong kind gives the
 * default, and a number out of range moves to the nearest bound. The last test follows an
 * oversized language text through ApplicationLanguage.Load. Preferences, PlayerData and the
 * language are static, so each test starts from an empty memory store.
 */
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Game.State;

/// <summary>Saves edited by hand or by another program: each odd value loads as the nearest usable one and says so.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PlayerDataLoadRepairTests : IDisposable
{
    private readonly CloudTestState _state = new();

    /// <summary>
    /// Runs after the _state field is set up, so this empty store is the one the tests use.
    /// </summary>
    public PlayerDataLoadRepairTests() => Preferences.Store = new MemoryPreferenceStore();

    public void Dispose()
    {
        ApplicationLanguage.Reset();
        _state.Dispose();
    }

    /// <summary>
    /// Read from the level table, so the expected bounds and log texts follow the configuration.
    /// </summary>
    private static int MaxLevel => ConfigTables.Current.LevelData.GetMaxLevel();

    /// <summary>
    /// Each row holds the write that plants the value, a reader for the field, the expected result
    /// and the log line without its prefix. The reader is a delegate because the field must be read
    /// after Load, not when the rows are built.
    /// </summary>
    public static TheoryData<Action, Func<double>, double, string> OddValues => new()
    {
        { () => Preferences.SetString("PlayerLevel", "12"), () => PlayerData.Level, 1,
          "stored \"PlayerLevel\" holds the text '12', not a whole number; it loads as 1." },
        { () => Preferences.SetFloat("PlayerExp", 2.5f), () => PlayerData.Exp, 0,
          "stored \"PlayerExp\" holds the decimal 2.5, not a whole number; it loads as 0." },
        { () => Preferences.SetInt("PlayerLevel", 0), () => PlayerData.Level, 1,
          $"stored \"PlayerLevel\" is 0, outside 1..{MaxLevel}; it loads as 1." },
        { () => Preferences.SetInt("PlayerLevel", 9999), () => PlayerData.Level, MaxLevel,
          $"stored \"PlayerLevel\" is 9999, outside 1..{MaxLevel}; it loads as {MaxLevel}." },
        { () => Preferences.SetInt("PlayerExp", -40), () => PlayerData.Exp, 0,
          "stored \"PlayerExp\" is -40, outside 0..2147483647; it loads as 0." },
        { () => Preferences.SetInt("PlayerDiamonds", -3), () => PlayerData.Diamonds, 0,
          "stored \"PlayerDiamonds\" is -3, outside 0..2147483647; it loads as 0." },
        { () => Preferences.SetString("PlayerCoins", "-5000"), () => PlayerData.Coins, 0,
          "stored balance \"PlayerCoins\" is -5000 (unit 0), below 0; it loads as 0." },
        { () => Preferences.SetInt("PlayerCoins", 5000), () => PlayerData.Coins, 0,
          "stored \"PlayerCoins\" holds the whole number 5000, not a text; it loads as '0'." },
        { () => Preferences.SetInt("ShopBuyTimeItem-3", -1), () => PlayerData.ShopItemProfitPercent[3], 0,
          "stored \"ShopBuyTimeItem-3\" is -1, outside 0..2147483647; it loads as 0." },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void An_odd_stored_value_loads_clamped_and_is_logged_with_its_key(Action seed, Func<double> field, double expected, string line)
    {
        // Sound values go in first and the case then overwrites or adds one key, so exactly one
        // error line is expected.
        Preferences.SetInt("PlayerLevel", 2);
        Preferences.SetString("PlayerCoins", "10");
        seed();

        PlayerData.Load();

        Assert.Equal(expected, field());
        Assert.Equal("[TLV][PlayerData] " + line, Assert.Single(_state.LogSink.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_huge_stored_language_goes_into_the_log_cut_short_with_its_length()
    {
        Preferences.SetString("PlayerLanguage", new string('x', 10_000_000));

        PlayerData.Load();
        ApplicationLanguage.Load(PlayerData.DefaultLanguage);

        var line = Assert.Single(_state.LogSink.Messages(LogLevel.Warning));
        // The failure message gives just the length, so a failing run does not print millions of
        // characters.
        Assert.True(line.Length < 300, $"a {line.Length}-character line");
        Assert.Contains("'" + new string('x', LogText.MaxValueLength) + "…' (10000000 characters)", line, StringComparison.Ordinal);
        Assert.Equal(ApplicationLanguage.DefaultLanguage, ApplicationLanguage.Language);
    }
}
