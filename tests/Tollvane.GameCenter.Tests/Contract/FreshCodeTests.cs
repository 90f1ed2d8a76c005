/*
 * Checks that FreshCode.Store keeps drawing until a draw is stored and throws when its attempts
 * run out. The draw function returns its own running count, so the value stored is also the number
 * of draws made.
 */
using Tollvane.GameCenter.Store;
using Xunit;

namespace Tollvane.GameCenter.Tests.Contract;

public sealed class FreshCodeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(FreshCode.Attempts)]
    public void A_taken_code_is_drawn_again_until_one_is_stored(int storedOnDraw)
    {
        var draws = 0;

        var stored = FreshCode.Store(() => ++draws, draw => draw == storedOnDraw, "test code");

        Assert.Equal(storedOnDraw, stored);
        Assert.Equal(storedOnDraw, draws);
    }

    [Fact]
    public void A_code_that_is_never_stored_is_a_failure_not_an_answer()
    {
        var draws = 0;

        // The name passed in must appear in the message, so that a failure tells which kind of
        // code ran out.
        var failure = Assert.Throws<InvalidOperationException>(() => FreshCode.Store(() => ++draws, _ => false, "gift code"));

        Assert.Equal(FreshCode.Attempts, draws);
        Assert.Contains("gift code", failure.Message, StringComparison.Ordinal);
    }
}
