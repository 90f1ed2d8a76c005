/*
 * Checks how PlayerData stores its coin, coca and food balances: when a save writes, how the text
 * survives a change of culture and what happens to text that cannot be read. Unlike a test that
 * starts from an empty player, each one seeds Preferences or sets the culture first and calls Load
 * itself, because Load also sets the last-saved values that later saves compare against. The
 * recording store then shows which keys a save wrote. Static state is shared, so the class runs in
 * the static-state collection and restores the culture on disposal.
 */
using System.Globalization;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Game.State;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerDataWalletTests : IDisposable
{
    private readonly CloudTestState _state = new();
    private readonly PlayerDataRecordingStore _store = new();
    /// <summary>
    /// Captured before any test body can change it, so Dispose has the right culture to put back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public PlayerDataWalletTests()
    {
        Preferences.Store = _store;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _state.Dispose();
    }

    /// <summary>
    /// Each row gives the loaded balance and unit, the new ones and the writes expected. The
    /// balance is compared by its whole part, not rounded: 10.2 to 10.9 writes nothing, 10.9 to
    /// 11.0 does. The unit is compared separately, so 500 to 500.4 with a new unit writes the unit
    /// alone, after one wallet stamp.
    /// </summary>
    [Theory]
    [InlineData(10.2, 0, 10.9, 0, new string[0])] // same whole number: nothing written, nothing touched
    [InlineData(10.9, 0, 11.0, 0, new[] { "TollvaneCloud.bucket.wallet", "PlayerCoins" })]
    [InlineData(500, 1, 500.4, 2, new[] { "TollvaneCloud.bucket.wallet", "PlayerCoinsUnit" })]
    [InlineData(500, 1, 2, 2, new[] { "TollvaneCloud.bucket.wallet", "PlayerCoins", "PlayerCoinsUnit" })]
    public void Coin_saves_write_only_what_changed_in_whole_steps(
        double loaded, int loadedUnit, double now, int nowUnit, string[] writes)
    {
        Preferences.SetString(PlayerData.KeyCoins, loaded.ToString(CultureInfo.InvariantCulture));
        Preferences.SetInt(PlayerData.KeyCoinsUnit, loadedUnit);
        PlayerData.Load();
        // Seeding goes through the same recording store, so its writes must be dropped before the
        // save is measured.
        _store.Writes.Clear();

        PlayerData.Coins = now;
        PlayerData.CoinUnit = nowUnit;
        PlayerData.SaveCoins();

        Assert.Equal(writes, _store.Writes);
        Assert.Equal(writes.Length > 0, TollvaneCloudGateway.IsDirtyPending);
    }

    /// <summary>
    /// Coca goes from a loaded 40 to 40.5, which has the same whole part, so its save writes
    /// nothing.
    /// </summary>
    [Fact]
    public void Coca_and_food_follow_the_same_rule_and_food_starts_from_zero()
    {
        Preferences.SetString(PlayerData.KeyCoca, "40");
        Preferences.SetString(PlayerData.KeyFood, "40");
        PlayerData.Load();
        _store.Writes.Clear();

        PlayerData.Coca = 40.5;
        PlayerData.SaveCoca();
        Assert.Empty(_store.Writes);

        // Food's last-saved value starts at 0, so its first save after a load writes.
        PlayerData.SaveFood();
        Assert.Equal(["TollvaneCloud.bucket.wallet", "PlayerFood"], _store.Writes);
        Assert.Equal("save_food", TollvaneCloudGateway.PendingReason);
    }

    /// <summary>
    /// The stored text must not depend on the culture. Read by German rules, "1234.5" would become
    /// 12345, because the point is a group separator there.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("fr-FR", "ar-SA")]
    public void A_balance_written_under_one_culture_reads_back_exactly_under_another(string writer, string reader)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writer);
        PlayerData.Load();
        PlayerData.Coins = 1234.5;
        PlayerData.CoinUnit = 2;
        PlayerData.Coca = 1.1 + 2.2; // needs all 17 digits to come back unchanged
        PlayerData.SaveCoins();
        PlayerData.SaveCoca();
        Assert.Equal("1234.5", Preferences.GetString(PlayerData.KeyCoins));

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(reader);
        // Replaces the values in memory, so the assertions below see what was parsed from the
        // stored text.
        PlayerData.Load();

        Assert.Equal(1234.5, PlayerData.Coins);
        Assert.Equal(2, PlayerData.CoinUnit);
        Assert.Equal(1.1 + 2.2, PlayerData.Coca);
    }

    /// <summary>
    /// The comma must be taken as the decimal separator of the current culture. Accepting it as an
    /// invariant group separator would give 12345.
    /// </summary>
    [Fact]
    public void A_balance_an_older_build_wrote_in_a_comma_culture_still_reads_on_that_device()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Preferences.SetString(PlayerData.KeyCoins, "1234,5");

        PlayerData.Load();

        Assert.Equal(1234.5, PlayerData.Coins);
    }

    /// <summary>
    /// NaN and Infinity are valid doubles but count as unreadable here, as they cannot serve as a
    /// balance. The unit falls to 0 together with the coins, while coca, level, equipment and grid
    /// load as stored.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void An_unreadable_balance_loads_as_zero_keeps_its_text_and_the_rest_still_loads(string stored)
    {
        Preferences.SetString(PlayerData.KeyCoins, stored);
        Preferences.SetInt(PlayerData.KeyCoinsUnit, 3);
        Preferences.SetString(PlayerData.KeyCoca, "77");
        Preferences.SetInt(PlayerData.KeyLevel, 9);
        Preferences.SetInt("EquipmentUpgrade-4", 2);
        Preferences.SetInt(PlayerData.KeyLengthUnlockGrid, 2);

        PlayerData.Load();

        Assert.Equal((0, 0), (PlayerData.Coins, PlayerData.CoinUnit));
        Assert.Equal((77, 9, 2, 2), (PlayerData.Coca, PlayerData.Level, PlayerData.GetEquipmentUpgrade(4), PlayerData.UnlockGrid.Count));
        // Exactly one error is logged, and it names the key at fault.
        var error = Assert.Single(_state.LogSink.Messages(LogLevel.Error));
        Assert.Contains("\"PlayerCoins\"", error);

        _store.Writes.Clear();
        PlayerData.Save();
        // A save with no change in between leaves both the stored text and its unit alone, so the
        // unreadable balance stays as it was found.
        Assert.Equal(stored, Preferences.GetString(PlayerData.KeyCoins));
        Assert.DoesNotContain(PlayerData.KeyCoinsUnit, _store.Writes);
    }

    /// <summary>
    /// The unit is 0 in memory both before and after the change, yet it has to be written with the
    /// coins. If only the text were stored, the old unit 3 would remain and the reload would give
    /// 50 in unit 3.
    /// </summary>
    [Fact]
    public void The_first_real_change_after_an_unreadable_balance_writes_its_text_and_unit_together()
    {
        Preferences.SetString(PlayerData.KeyCoins, "abc");
        Preferences.SetInt(PlayerData.KeyCoinsUnit, 3);
        PlayerData.Load();

        PlayerData.Coins = 50;
        PlayerData.SaveCoins();
        PlayerData.Load();

        Assert.Equal((50, 0), (PlayerData.Coins, PlayerData.CoinUnit));
        // Skips the error from the first load; the second load must add none.
        Assert.Empty(_state.LogSink.Messages(LogLevel.Error).Skip(1));
    }
}
