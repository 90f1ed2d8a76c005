/*
 * Checks how amounts are written in the four number notations, by UnitText for balances and by
 * CombatText for damage. An amount is a value times a thousand to the power of its unit, so 28592
 * in unit 2 is 2.8592e10. The chosen notation is static on Contains and read at each call, so
 * tests set it first and then format; CloudTestState is disposed after each test.
 */
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Game.State;

[Collection(StaticStateCollection.Name)]
public sealed class NotationTextTests : IDisposable
{
    private readonly CloudTestState _state = new();
    private readonly UnitText _texts = new(Unit.Load());

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// Letters keeps the given unit and writes a whole number, while the other forms rescale to
    /// three digits. Engineering keeps the exponent a multiple of three, hence 28.6e9 beside
    /// 2.86e10.
    /// </summary>
    public static TheoryData<double, int, string, string, string, string> Amounts => new()
    {
        // value, unit: Letters, Short, Scientific, Engineering
        { 0, 0, "0", "0", "0", "0" },
        { 999, 0, "999", "999", "999", "999" },
        { 1000, 0, "1000", "1.00K", "1.00e3", "1.00e3" },
        { 999_999, 0, "999999", "1.00M", "1.00e6", "1.00e6" },
        { 28592, 2, "28592M", "28.6B", "2.86e10", "28.6e9" },
        { 1, 30, "1az", "1.00az", "1.00e90", "1.00e90" },
        { 999.9, 9, "1000ae", "1.00af", "1.00e30", "1.00e30" },

        // Rounding at the boundaries carries into the next digit or suffix, never "1000K" or "100.0K".
        { 999.95, 1, "1000K", "1.00M", "1.00e6", "1.00e6" },
        { 99.95, 1, "100K", "100K", "1.00e5", "100e3" },
        { 999.6, 0, "1000", "1.00K", "1.00e3", "1.00e3" },
        { 1234.5, 1, "1234K", "1.23M", "1.23e6", "1.23e6" },
        { 0.5, 2, "0M", "500K", "5.00e5", "500e3" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void EachNotationWritesTheAmount(double value, int unit, string letters, string shortForm, string scientific, string engineering)
    {
        string[] expected = [letters, shortForm, scientific, engineering];
        // The notation doubles as the index into the expected texts, so the array must follow the
        // order of the enum.
        for (var notation = NumberNotation.Letters; notation <= NumberNotation.Engineering; notation++)
        {
            Contains.Notation = notation;
            Assert.Equal(expected[(int)notation], _texts.AppendFromUnit(value, unit));
        }
    }

    [Fact]
    public void CashCountersAndDamageNumbersFollowTheNotation()
    {
        var buffer = new char[CombatText.BufferLength];
        Assert.Equal("$28592M", _texts.GetPlayerCoinsText(28592, 2));
        // Letters cuts damage off after one decimal, so 28.592 gives 28.5K; the short form below
        // rounds it to 28.6K.
        Assert.Equal("28.5K", CombatText.Format(buffer, 28.592, 1));

        Contains.Notation = NumberNotation.Short;
        Assert.Equal("$28.6B", _texts.GetPlayerCoinsText(28592, 2));
        Assert.Equal("$28.6B", _texts.AppendFromCashUnit(28592, 2, 2));
        Assert.Equal("28.6K", CombatText.Format(buffer, 28.592, 1));

        Contains.Notation = NumberNotation.Scientific;
        Assert.Equal("$2.86e10", _texts.GetPlayerCoinsText(28592, 2));
        Assert.Equal("2.86e4", CombatText.Format(buffer, 28.592, 1));
    }

    [Fact]
    public void TheCachedCounterChangesWithAnyPartTheShortFormShows()
    {
        Contains.Notation = NumberNotation.Short;
        Assert.Equal("1.23M", _texts.GetPlayerCocaText(1.234, 2));
        // Both amounts have the whole part 1, so a cache that compared whole parts alone would
        // still return 1.23M here.
        Assert.Equal("1.90M", _texts.GetPlayerCocaText(1.9, 2));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void AStoredNotationOutOfRangeReadsAsLetters(int stored)
    {
        Tollvane.Engine.Storage.Preferences.SetInt(Contains.KeyNumberNotation, stored);
        // The value is stored before the reset, so the next read of the notation has to come from
        // the preferences. The valid range is 0 to 3, which puts -1 and 4 just outside it.
        Tollvane.Engine.Core.EngineState.Reset(_state.Clock);
        Assert.Equal(NumberNotation.Letters, Contains.Notation);
    }
}
