namespace Tollvane.Game.State;

/// <summary>
/// Writes amounts of a thousand and more in the chosen <see cref="NumberNotation"/> into a caller's buffer, so a
/// text costs no allocation until it is turned into a string. "Letters" and amounts below a thousand are left to
/// the caller's own text, which is what every notation shows for them.
/// </summary>
public static class NotationText
{
    /// <summary>Longest text: three digits, a point and a ten-digit exponent or a suffix, with room to spare.</summary>
    public const int MaxLength = 24;

    /// <summary>
    /// Writes (value, unit) into <paramref name="destination"/> when <paramref name="notation"/> has its own form for
    /// it; false, with nothing written, for "Letters", for amounts below a thousand and for values that are no number.
    /// </summary>
    public static bool TryWrite(Span<char> destination, double value, int unit, NumberNotation notation, Unit suffixes, out int written)
    {
        written = 0;
        if (notation == NumberNotation.Letters || !double.IsFinite(value) || value <= 0)
        {
            return false;
        }

        // Bring the value into [1, 1000) in its unit, so the suffix or exponent is the unit's.
        while (value >= 1000)
        {
            value /= 1000;
            unit++;
        }

        while (value < 1 && unit > 0)
        {
            value *= 1000;
            unit--;
        }

        if (unit <= 0)
        {
            // Whole amounts just under a thousand round up to it: that reads 1.00K, never "1000".
            if (unit < 0 || value < 999.5)
            {
                return false;
            }

            value /= 1000;
            unit = 1;
        }

        if (destination.Length < MaxLength)
        {
            throw new ArgumentException($"A number text needs a buffer of at least {MaxLength} characters (got {destination.Length}).", nameof(destination));
        }

        return notation == NumberNotation.Scientific
            ? WriteScientific(destination, value, unit, out written)
            : WriteThreeDigits(destination, value, unit, notation, suffixes, out written);
    }

    private static bool WriteThreeDigits(Span<char> destination, double value, int unit, NumberNotation notation, Unit suffixes, out int written)
    {
        var decimals = value < 10 ? 2 : value < 100 ? 1 : 0;
        var digits = (long)Math.Round(value * Pow10(decimals), MidpointRounding.AwayFromZero);
        if (digits >= 1000)
        {
            // 999.95K rounds to a thousand of the suffix: that is 1.00 of the next one, never "1000K".
            if (decimals > 0)
            {
                decimals--;
                digits /= 10;
            }
            else
            {
                unit++;
                decimals = 2;
                digits = 100;
            }
        }

        written = WriteFixed(destination, digits, decimals);
        if (notation == NumberNotation.Short)
        {
            var suffix = suffixes.GetExtensionWithIndex(unit - 1).AsSpan();
            var room = Math.Min(suffix.Length, destination.Length - written);
            suffix[..room].CopyTo(destination[written..]);
            written += room;
        }
        else
        {
            written = WriteExponent(destination, written, 3L * unit);
        }

        return true;
    }

    private static bool WriteScientific(Span<char> destination, double value, int unit, out int written)
    {
        var exponent = 3L * unit;
        while (value >= 10)
        {
            value /= 10;
            exponent++;
        }

        var digits = (long)Math.Round(value * 100, MidpointRounding.AwayFromZero);
        if (digits >= 1000)
        {
            digits = 100;
            exponent++;
        }

        written = WriteExponent(destination, WriteFixed(destination, digits, 2), exponent);
        return true;
    }

    /// <summary>Writes digits (100 to 999) with a decimal point before the last <paramref name="decimals"/>.</summary>
    private static int WriteFixed(Span<char> destination, long digits, int decimals)
    {
        var count = digits >= 100 ? 3 : digits >= 10 ? 2 : 1;
        var total = decimals > 0 ? count + 1 : count;
        var position = total - 1;
        for (var i = 0; i < count; i++)
        {
            if (decimals > 0 && i == decimals)
            {
                destination[position--] = '.';
            }

            destination[position--] = (char)('0' + (digits % 10));
            digits /= 10;
        }

        return total;
    }

    private static int WriteExponent(Span<char> destination, int at, long exponent)
    {
        destination[at++] = 'e';
        if (exponent < 0)
        {
            destination[at++] = '-';
            exponent = -exponent;
        }

        var start = at;
        do
        {
            destination[at++] = (char)('0' + (exponent % 10));
            exponent /= 10;
        }
        while (exponent != 0);

        destination[start..at].Reverse();
        return at;
    }

    private static double Pow10(int decimals) => decimals == 2 ? 100 : decimals == 1 ? 10 : 1;
}
