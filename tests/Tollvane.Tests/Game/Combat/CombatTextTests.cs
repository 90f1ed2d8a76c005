/*
 * Checks CombatText.Format, which turns a value and a unit, a power of 1000, into a short string
 * using the caller's buffer. The tests cover digits and suffixes, the reuse of a string made
 * before, and the refusal of a short buffer.
 */
using Tollvane.Game.Combat;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.Combat;

/// <summary>Hit-point and damage texts: short, with the unit suffix, and free once a text has been shown.</summary>
public sealed class CombatTextTests
{
    /// <summary>
    /// 12.3456 in unit 1 is 12,345.6 and reads 12.3K. Digits are cut, not rounded, so 999,999 stays
    /// 999K. The ceiling flag lifts 0.3 to 1, and negative values read 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "0")]
    [InlineData(-5, 0, false, "0")]
    [InlineData(7.4, 0, false, "7")]
    [InlineData(0.3, 0, true, "1")]
    [InlineData(999.4, 0, false, "999")]
    [InlineData(1000, 0, false, "1K")]
    [InlineData(12_345, 0, false, "12.3K")]
    [InlineData(12.3456, 1, false, "12.3K")]
    [InlineData(1.05, 1, false, "1.05K")]
    [InlineData(999_999, 0, false, "999K")]
    [InlineData(0.5, 2, false, "500K")]
    [InlineData(250, 2, false, "250M")]
    [InlineData(3_000_000, 2, false, "3T")]
    [InlineData(3_000_000, 3, false, "3aa")]
    public void Numbers_read_in_three_significant_digits_with_their_suffix(double value, int unit, bool ceiling, string expected)
    {
        var buffer = new char[CombatText.BufferLength];

        Assert.Equal(expected, CombatText.Format(buffer, value, unit, ceiling));
    }

    [Fact]
    public void A_text_shown_before_is_the_same_string_and_costs_nothing()
    {
        var buffer = new char[CombatText.BufferLength];
        var first = CombatText.Format(buffer, 48_250, 0);
        // Takes the path for a known text once, so that first-run costs stay out of the
        // measurement.
        CombatText.Format(buffer, 48_250, 0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = CombatText.Format(buffer, 48_250, 0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_buffer_too_short_is_refused_with_the_length_needed()
    {
        // The text for 1 would fit in four characters; the buffer's length is checked whatever the
        // number.
        var error = Assert.Throws<ArgumentException>(() => CombatText.Format(new char[4], 1, 0));

        Assert.Contains(CombatText.BufferLength.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
    }
}
