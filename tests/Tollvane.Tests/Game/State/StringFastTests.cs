/*
 * Covers the text side of amounts in three layers: StringFast writes numbers into a reusable
 * builder, the Unit table maps an index to a suffix, and UnitText joins the two into the amounts
 * shown to players. Table tests use either the shipped table from Unit.Load or small JSON texts
 * passed to ConfigReader.Read, which checks them while reading. One test changes the current
 * culture and restores it itself.
 */
using System.Globalization;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.State;

public sealed class StringFastTests
{
    /// <summary>
    /// The int.MinValue row matters because its positive counterpart does not fit in an int, so
    /// simply negating it would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-42, "-42")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Integers_are_written_in_decimal(int value, string text) =>
        Assert.Equal(text, new StringFast().Append(value).ToString());

    /// <summary>
    /// The value 1e20 is beyond the range of a long, so it cannot be written by converting to one
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(2.5, "2")] // ties go to even
    [InlineData(3.5, "4")]
    [InlineData(999_999.7, "1000000")]
    [InlineData(-12.4, "-12")]
    [InlineData(1e20, "100000000000000000000")] // past the digit loop: exact digits still
    public void Doubles_without_decimals_round_to_the_nearest_whole_number(double value, string text) =>
        Assert.Equal(text, new StringFast().Append(value).ToString());

    /// <summary>
    /// The second argument is an upper limit on decimals. The value is scaled by ten per decimal
    /// until it reaches a million, then rounded: 123456.78 becomes 1234567.8 after one step, rounds
    /// to 1234568 and is written as 123456.8. For -1.25 with one decimal, 12.5 rounds to 12, giving
    /// -1.2.
    /// </summary>
    [Theory]
    [InlineData(2.50, 2, "2.5")] // trailing zero dropped
    [InlineData(3.0, 2, "3")] // point dropped
    [InlineData(0.05, 2, "0.05")] // leading zero kept
    [InlineData(123_456.78, 2, "123456.8")] // scaling stops once a million is reached
    [InlineData(1_234_567.89, 2, "1234568")] // a million or more gets no decimals
    [InlineData(-1.25, 1, "-1.2")] // ties to even after the sign
    [InlineData(0.004, 2, "0")] // rounds away to nothing
    [InlineData(12.345, 0, "12")]
    [InlineData(7.125, -3, "7")] // no decimals asked
    public void Doubles_with_decimals_keep_about_seven_digits(double value, int decimals, string text) =>
        Assert.Equal(text, new StringFast().Append(value, decimals).ToString());

    [Fact]
    public void A_float_is_written_as_a_whole_number()
    {
        Assert.Equal("13", new StringFast().Append(12.6f).ToString());
    }

    /// <summary>
    /// A capacity of 2 is too small for the nine characters appended, which forces growth, and the
    /// German culture would show a comma if formatting followed it.
    /// </summary>
    [Fact]
    public void The_builder_is_reused_grows_when_needed_and_never_follows_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var text = new StringFast(2);
            text.Append('$').Append(1234.5, 2).Append("aa");
            Assert.Equal("$1234.5aa", text.ToString());

            // Clear returns the builder for chaining and drops the old text. The value 2e21 is
            // over a million, so it gets no decimals and all 21 zeros are written.
            text.Clear().Append(-3).Append(' ').Append(2e21, 2);
            Assert.Equal("-3 2" + new string('0', 21), text.ToString());
            Assert.True(text.Capacity >= text.Length);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Indexes 0 to 3 are single letters and the two-letter suffixes start at 4, so "az" is at 4 +
    /// 25 = 29 and "ba" follows at 30.
    /// </summary>
    [Fact]
    public void The_shipped_unit_table_names_the_suffixes_players_know()
    {
        var table = Unit.Load();

        string[] expected = ["K", "M", "B", "T", "aa", "ab", "ac"];
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(table.GetExtensionWithIndex));
        Assert.Equal("az", table.GetExtensionWithIndex(4 + 25));
        Assert.Equal("ba", table.GetExtensionWithIndex(4 + 26));
        Assert.Equal("zz", table.GetExtensionWithIndex(table._UnitProperties.Length - 1));
    }

    /// <summary>
    /// The index is clamped at both ends: anything past the last entry gives the last suffix and -1
    /// gives the first, so no index tried here throws.
    /// </summary>
    [Fact]
    public void Units_past_the_end_use_the_last_suffix()
    {
        var table = ConfigReader.Read<Unit>("Unit.json", """{"_UnitProperties":[{"Id":0,"Extension":"K"},{"Id":1,"Extension":"M"}]}""");

        Assert.Equal("M", table.GetExtensionWithIndex(2));
        Assert.Equal("M", table.GetExtensionWithIndex(int.MaxValue));
        Assert.Equal("K", table.GetExtensionWithIndex(-1));
    }

    /// <summary>
    /// A table needs at least one entry, each with a non-empty Extension and an Id equal to its
    /// position; Id 5 at position 1 is refused. The path in the error points to the member,
    /// including its index.
    /// </summary>
    [Theory]
    [InlineData("""{"_UnitProperties":[]}""", "_UnitProperties")]
    [InlineData("""{"_UnitProperties":[{"Id":0,"Extension":""}]}""", "_UnitProperties[0].Extension")]
    [InlineData("""{"_UnitProperties":[{"Id":0,"Extension":"K"},{"Id":5,"Extension":"M"}]}""", "_UnitProperties[1].Id")]
    [InlineData("""{"_UnitProperties":[{"Id":0}]}""", "_UnitProperties[0].Extension")] // missing member
    public void A_broken_unit_table_is_refused_with_the_member_at_fault(string json, string memberPath)
    {
        var error = Assert.Throws<ConfigDataException>(() => ConfigReader.Read<Unit>("Unit.json", json));

        Assert.Equal("Unit.json", error.FileName);
        Assert.Equal(memberPath, error.MemberPath);
    }

    [Fact]
    public void A_missing_unit_table_names_its_file()
    {
        // The fresh GUID makes a folder name that does not exist, and the failed read must surface
        // as a ConfigDataException, not as a plain I/O error.
        var error = Assert.Throws<ConfigDataException>(() => Unit.Load(Path.Combine(Path.GetTempPath(), "no-such-config-" + Guid.NewGuid().ToString("N"))));

        Assert.StartsWith("Unit.json: cannot be read", error.Message);
    }

    /// <summary>
    /// Units count from 1 while the table counts from 0, so unit 1 is K and unit 5 is "aa" at index
    /// 4. Unit 0 and negative units get no suffix. All three forms must agree, the cash form adding
    /// only a leading dollar sign.
    /// </summary>
    [Theory]
    [InlineData(1234.5, 0, 2, "1234.5")] // unit 0: no suffix
    [InlineData(1234.5, 1, 2, "1234.5K")]
    [InlineData(2.25, 5, 1, "2.2aa")]
    [InlineData(999, 5000, 0, "999zz")] // past the table: its last suffix
    [InlineData(7, -2, 0, "7")]
    public void Amounts_are_written_with_the_suffix_of_their_unit(double value, int unit, int decimals, string text)
    {
        var texts = new UnitText(Unit.Load());

        Assert.Equal(text, texts.AppendFromUnit(value, unit, decimals));
        Assert.Equal("$" + text, texts.AppendFromCashUnit(value, unit, decimals));
        Assert.Equal(text, texts.AppendAmount(new StringFast(), value, unit, decimals).ToString());
    }

    /// <summary>
    /// Without a decimals argument amounts are rounded to whole numbers, so 12.6 becomes 13.
    /// GetUnit takes the table index directly: GetUnit(1) is M, the suffix that AppendFromUnit
    /// writes for unit 2.
    /// </summary>
    [Fact]
    public void Whole_number_forms_round_and_the_suffix_table_is_read_without_offset()
    {
        var texts = new UnitText(Unit.Load());

        Assert.Equal("13M", texts.AppendFromUnit(12.5f + 0.1f, 2));
        Assert.Equal("-4B", texts.AppendFromUnit(-4, 3));
        Assert.Equal("$3T", texts.AppendFromCashUnit(2.5 + 0.5, 4));
        Assert.Equal("M", texts.GetUnit(1));
    }

    /// <summary>
    /// The same string instance must come back while the whole part and unit stay the same, which
    /// spares an allocation on repeated calls. The whole part is cut, not rounded, so 10.9 still
    /// shows $10K.
    /// </summary>
    [Fact]
    public void The_coin_text_is_rebuilt_only_when_its_whole_number_or_unit_changes()
    {
        var texts = new UnitText(Unit.Load());

        var first = texts.GetPlayerCoinsText(10.2, 1);
        Assert.Equal("$10K", first);
        Assert.Same(first, texts.GetPlayerCoinsText(10.9, 1));
        Assert.Equal("$11K", texts.GetPlayerCoinsText(11.0, 1));
        Assert.Equal("$11M", texts.GetPlayerCoinsText(11.0, 2));
        // Coca is asked for the same amount and unit as the coins just before, yet gets its own
        // text without the dollar sign, so the two cached texts must not be mixed.
        Assert.Equal("11M", texts.GetPlayerCocaText(11.0, 2));
        Assert.Same(texts.GetPlayerCocaText(11.3, 2), texts.GetPlayerCocaText(11.8, 2));
    }
}
