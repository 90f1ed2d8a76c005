using Tollvane.Game.State;


namespace Tollvane.Tests.Game.State;

public sealed class HelperNumbersTests
{
    private const int Precision = 9;

    [Theory]
    [InlineData(999_999, 0, 2, 0, 1, 1000.001, 1)] // crosses a million: one unit up
    [InlineData(5, 2, 300, 0, 1, 5.0003, 2)] // smaller addend scaled into the larger unit
    [InlineData(300, 0, 5, 2, 1, 5.0003, 2)] // the larger unit wins from either side
    [InlineData(1, 0, 2, 0, 3, 7, 0)] // times multiplies the addend only
    [InlineData(0, 0, 4_000_000_000, 0, 1, 4000, 2)] // normalised until at most a million
    [InlineData(1_000_000, 0, 0, 0, 1, 1_000_000, 0)] // exactly a million stays
    public void AddValue_adds_in_the_larger_unit_and_normalises(
        double value, int unit, double valueAdd, int unitAdd, double times, double expectedValue, int expectedUnit)
    {
        Helper.AddValue(ref value, ref unit, valueAdd, unitAdd, times);

        Assert.Equal(expectedValue, value, Precision);
        Assert.Equal(expectedUnit, unit);
    }

    [Fact]
    public void AddPercents_adds_a_share_of_the_amount_in_its_own_unit()
    {
        double value = 200;
        var unit = 3;

        Helper.AddPercents(ref value, ref unit, 15);

        Assert.Equal(230, value, Precision);
        Assert.Equal(3, unit);
    }

    [Theory]
    [InlineData(5, 1, 6000, 0, 0, 0)] // more than the balance: nothing left
    [InlineData(5, 7, 1, 0, 5_000_000, 5)] // subtrahend too small to matter
    [InlineData(2, 1, 500, 0, 1500, 0)]
    [InlineData(5, 0, 1, 1, 0, 0)] // subtrahend in a larger unit
    [InlineData(3, 5, 1e15, 0, 2_000_000, 3)] // five units apart still counts
    [InlineData(2, 6, 1e18, 0, 1_000_000, 4)] // a wide subtrahend is compared at its own size: half of 2e18
    [InlineData(2, 7, 1, 0, 2_000_000, 5)] // six apart after normalising is too small to matter
    [InlineData(4_900_000, 0, 1450.71, 1, 3_449_290, 0)] // a wide balance above a smaller price in a higher unit
    [InlineData(2e9, 0, 1.5e6, 1, 500_000_000, 0)] // both wide, the subtrahend a unit up
    [InlineData(5, 2, 1000, 0, 4_999_000, 0)]
    [InlineData(1_500_000, 0, 500_000, 0, 1_000_000, 0)]
    public void MinusValue_never_goes_below_zero_and_normalises_down(
        double value, int unit, double valueMinus, int unitMinus, double expectedValue, int expectedUnit)
    {
        Helper.MinusValue(value, unit, valueMinus, unitMinus, out var valueOut, out var unitOut);

        Assert.Equal(expectedValue, valueOut, 3);
        Assert.Equal(expectedUnit, unitOut);
    }

    [Theory]
    [InlineData(4, 0, 5, 0, true, false)]
    [InlineData(999, 1, 5, 2, true, false)] // the unit decides, whatever the values
    [InlineData(5, 0, 5, 0, false, true)]
    [InlineData(1, 3, 900, 2, false, true)]
    [InlineData(6, 0, 5, 0, false, true)]
    public void Comparisons_look_at_the_unit_first(double a, int aUnit, double b, int bUnit, bool aSmaller, bool bAtMostA)
    {
        Assert.Equal(aSmaller, Helper.IsSmaller(a, aUnit, b, bUnit));
        Assert.Equal(bAtMostA, Helper.IsEqualOrSmaller(a, aUnit, b, bUnit));
    }

    [Theory]
    [InlineData(2, 2, 2_000_000, 0)] // down to unit 0 while the value stays small
    [InlineData(5, 7, 5_000_000, 5)]
    [InlineData(2.5, -1, 2_500_000, -3)] // a negative unit climbs until a million
    [InlineData(0, -4, 0, 0)] // zero would never climb: it is zero in unit 0
    [InlineData(7, 0, 7, 0)]
    public void FixNumber_raises_small_values_to_a_million(double value, int unit, double expectedValue, int expectedUnit)
    {
        Helper.FixNumber(ref value, ref unit);

        Assert.Equal(expectedValue, value, 6);
        Assert.Equal(expectedUnit, unit);
    }

    [Fact]
    public void The_float_form_of_FixNumber_stops_at_a_thousand()
    {
        var value = 3f;
        var unit = 2;

        Helper.FixNumber(ref value, ref unit);

        Assert.Equal(3000f, value);
        Assert.Equal(1, unit);
    }

    [Fact]
    public void FixUnit_returns_the_unit_and_leaves_an_infinite_value_alone()
    {
        var value = 2.5e12;
        var unit = 1;
        Assert.Equal(4, Helper.FixUnit(ref value, ref unit));
        Assert.Equal(2500, value, Precision);

        var infinite = double.PositiveInfinity;
        var infiniteUnit = 0;
        Assert.Equal(0, Helper.FixUnit(ref infinite, ref infiniteUnit));
    }

    [Fact]
    public void Products_quotients_and_earnings_over_time_are_normalised()
    {
        double coins = 0;
        var unit = 0;
        Helper.GetRealExchangeCoins(ref coins, ref unit, 2000, 1, 1500, 2);
        Assert.Equal(3000, coins, Precision);
        Assert.Equal(4, unit);

        Helper.GetTimesValue(9, 3, 3, 1, out var quotient, out var quotientUnit);
        Assert.Equal(3_000_000, quotient, Precision);
        Assert.Equal(0, quotientUnit);

        Helper.GetCashWithTime(ref coins, ref unit, 12.5, 1, 3600);
        Assert.Equal(45_000, coins, Precision);
        Assert.Equal(1, unit);
    }
}
