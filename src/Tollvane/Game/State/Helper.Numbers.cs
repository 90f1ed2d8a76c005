namespace Tollvane.Game.State;

/// <summary>
/// Big numbers: an amount is a value and a unit meaning value × 1000^unit. Sums and products are left with the
/// value at most 1 000 000 (<see cref="FixUnit"/>); differences and quotients with unit 0 or a value of at least
/// 1 000 000 (<see cref="FixNumber(ref double, ref int)"/>). Neither form alone is unique and comparisons look at
/// the unit first, so both sides of a comparison go through <see cref="Normalise"/> first.
/// </summary>
public static partial class Helper
{
    private const double FixUnitLimit = 1_000_000;
    private const double FixNumberLimit = 1_000_000;
    private const float FixNumberLimitFloat = 1000f;

    /// <summary>Subtrahends more than this many units below the amount are too small to change it.</summary>
    private const int MinusUnitReach = 5;

    // 0.001^d for the unit gaps seen in play; wider gaps fall back to Math.Pow.
    private static readonly double[] s_thousandthPowers = CreateThousandthPowers(16);

    /// <summary>Divides the value by 1000 while it exceeds 1 000 000, raising the unit; returns the unit.</summary>
    public static int FixUnit(ref double value, ref int unit)
    {
        // An infinite value would never come down.
        while (value > FixUnitLimit && !double.IsPositiveInfinity(value))
        {
            value /= 1000;
            unit++;
        }

        return unit;
    }

    /// <summary>Multiplies the value by 1000 while it is below 1 000 000 and the unit is not 0, lowering the unit.</summary>
    public static void FixNumber(ref double value, ref int unit)
    {
        if (unit < 0 && !(value > 0))
        {
            // Nothing at or below zero ever climbs to the limit; zero is zero in every unit.
            value = value == 0 ? 0 : value * Thousandths(-unit);
            unit = 0;
            return;
        }

        while (value < FixNumberLimit && unit != 0)
        {
            value *= 1000;
            unit--;
        }
    }

    /// <summary>The 32-bit form of <see cref="FixNumber(ref double, ref int)"/>, with 1000 as its limit.</summary>
    public static void FixNumber(ref float value, ref int unit)
    {
        if (unit < 0 && !(value > 0))
        {
            value = value == 0 ? 0 : (float)(value * Thousandths(-unit));
            unit = 0;
            return;
        }

        while (value < FixNumberLimitFloat && unit != 0)
        {
            value *= 1000;
            unit--;
        }
    }

    /// <summary>Adds valueAdd × times in unitAdd to the amount, in the larger of the two units.</summary>
    public static void AddValue(ref double value, ref int unit, double valueAdd, int unitAdd, double times = 1)
    {
        if (unit > unitAdd)
        {
            value += valueAdd * times * Thousandths(unit - unitAdd);
        }
        else
        {
            value = (valueAdd * times) + (value * Thousandths(unitAdd - unit));
            unit = unitAdd;
        }

        FixUnit(ref value, ref unit);
    }

    /// <summary>Raises the amount by a percentage of itself.</summary>
    public static void AddPercents(ref double value, ref int unit, double percents) =>
        AddValue(ref value, ref unit, value * percents / 100, unit);

    /// <summary>
    /// Brings an amount to its one normal form: a value of at most 1 000 000, and above 1000 unless the unit is 0.
    /// Two equal amounts then have the same unit whatever form each came in.
    /// </summary>
    public static void Normalise(ref double value, ref int unit)
    {
        FixNumber(ref value, ref unit);
        FixUnit(ref value, ref unit);
    }

    /// <summary>The amount minus the subtrahend, never below 0; either side may come in either form.</summary>
    public static void MinusValue(double value, int unit, double valueMinus, int unitMinus, out double valueOut, out int unitOut)
    {
        // A wide balance such as (4 900 000, 0) would otherwise sit a unit below a smaller price such as (1450.71, 1).
        Normalise(ref value, ref unit);
        Normalise(ref valueMinus, ref unitMinus);
        var gap = unit - unitMinus;
        if (gap < 0)
        {
            valueOut = 0;
            unitOut = 0;
            return;
        }

        if (gap <= MinusUnitReach)
        {
            value -= valueMinus * Thousandths(gap);
            if (value < 0)
            {
                value = 0;
                unit = 0;
            }
        }

        FixNumber(ref value, ref unit);
        valueOut = value;
        unitOut = unit;
    }

    /// <summary>True when (<paramref name="balance"/>, <paramref name="balanceUnit"/>) is below the price, each in either form.</summary>
    public static bool IsShort(double balance, int balanceUnit, double price, int priceUnit)
    {
        Normalise(ref balance, ref balanceUnit);
        Normalise(ref price, ref priceUnit);
        return IsSmaller(balance, balanceUnit, price, priceUnit);
    }

    /// <summary>True when the second amount is at most the first.</summary>
    public static bool IsEqualOrSmaller(double valueBigger, int unitBigger, double valueSmaller, int unitSmaller) =>
        unitBigger > unitSmaller || (unitBigger == unitSmaller && valueBigger >= valueSmaller);

    /// <summary>True when the first amount is strictly less than the second.</summary>
    public static bool IsSmaller(double valueBigger, int unitBigger, double valueSmaller, int unitSmaller) =>
        unitBigger < unitSmaller || (unitBigger == unitSmaller && valueBigger < valueSmaller);

    /// <summary>The product of two amounts into coins and unit.</summary>
    public static void GetRealExchangeCoins(
        ref double coins, ref int unit, double exchange, int unitExchange, double _CoinExchange, int coinExchangeUnit)
    {
        coins = exchange * _CoinExchange;
        unit = unitExchange + coinExchangeUnit;
        FixUnit(ref coins, ref unit);
    }

    /// <summary>The quotient of two amounts.</summary>
    public static void GetTimesValue(double coins, int unit, double valueIn, int unitIn, out double valueOut, out int unitOut)
    {
        valueOut = coins / valueIn;
        unitOut = unit - unitIn;
        FixNumber(ref valueOut, ref unitOut);
    }

    /// <summary>What an earning per second brings in over a time.</summary>
    public static void GetCashWithTime(ref double coins, ref int unit, double coins_earn, int unit_earn, double time)
    {
        coins = coins_earn * time;
        unit = unit_earn;
        FixUnit(ref coins, ref unit);
    }

    private static double Thousandths(int gap) =>
        (uint)gap < (uint)s_thousandthPowers.Length ? s_thousandthPowers[gap] : Math.Pow(0.001, gap);

    private static double[] CreateThousandthPowers(int count)
    {
        var powers = new double[count];
        for (var i = 0; i < count; i++)
        {
            powers[i] = Math.Pow(0.001, i);
        }

        return powers;
    }
}
