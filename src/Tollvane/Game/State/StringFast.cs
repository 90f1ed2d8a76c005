using System.Globalization;

namespace Tollvane.Game.State;

/// <summary>
/// A reusable text builder for number texts: appending writes into one character buffer that grows only when a
/// text outgrows it, so refreshing a counter allocates nothing but the string it finally returns.
/// </summary>
public sealed class StringFast
{
    // Above this a double's whole part no longer fits the digit loop; such values are formatted by the runtime.
    private const double MaxDigitLoopValue = 1e18;
    private const double DecimalScalingLimit = 1_000_000;

    private char[] _buffer;
    private int _length;

    public StringFast(int capacity = 32)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _buffer = new char[Math.Max(capacity, 1)];
    }

    public int Length => _length;

    public int Capacity => _buffer.Length;

    /// <summary>The text built so far, without copying it.</summary>
    public ReadOnlySpan<char> AsSpan() => _buffer.AsSpan(0, _length);

    public StringFast Clear()
    {
        _length = 0;
        return this;
    }

    public StringFast Append(char value)
    {
        Reserve(1)[0] = value;
        _length++;
        return this;
    }

    public StringFast Append(string? value) => Append(value.AsSpan());

    public StringFast Append(ReadOnlySpan<char> value)
    {
        value.CopyTo(Reserve(value.Length));
        _length += value.Length;
        return this;
    }

    /// <summary>An integer in decimal, with "-" for negatives.</summary>
    public StringFast Append(int value)
    {
        long whole = value;
        if (whole < 0)
        {
            Append('-');
            whole = -whole;
        }

        AppendDigits((ulong)whole, 0);
        return this;
    }

    /// <summary>The value rounded to a whole number, ties to even.</summary>
    public StringFast Append(double value)
    {
        if (value == 0)
        {
            return Append('0');
        }

        if (value < 0)
        {
            Append('-');
            value = -value;
        }

        AppendWhole(Math.Round(value, MidpointRounding.ToEven));
        return this;
    }

    /// <summary>Written the same way as a double without decimals.</summary>
    public StringFast Append(float value) => Append((double)value);

    /// <summary>
    /// The value with up to <paramref name="decimals"/> fraction digits, trailing zeros dropped. Values of a million
    /// or more get no decimals, and scaling stops once the value reaches a million, so a text keeps about seven
    /// significant digits.
    /// </summary>
    public StringFast Append(double value, int decimals)
    {
        if (value == 0)
        {
            return Append('0');
        }

        if (value < 0)
        {
            Append('-');
            value = -value;
        }

        var scale = 0;
        while (scale < decimals && value < DecimalScalingLimit)
        {
            value *= 10;
            scale++;
        }

        var rounded = Math.Round(value, MidpointRounding.ToEven);
        if (scale == 0 || !(rounded < MaxDigitLoopValue))
        {
            AppendWhole(rounded);
            return this;
        }

        var digits = (ulong)rounded;
        while (scale > 0 && digits % 10 == 0)
        {
            digits /= 10;
            scale--;
        }

        AppendDigits(digits, scale);
        return this;
    }

    /// <summary>A new string of the text built so far.</summary>
    public override string ToString() => new(_buffer, 0, _length);

    private void AppendWhole(double rounded)
    {
        if (rounded < MaxDigitLoopValue)
        {
            AppendDigits((ulong)rounded, 0);
            return;
        }

        // Huge or non-finite values: the runtime writes the exact integer digits (or the invariant word).
        int written;
        while (!rounded.TryFormat(_buffer.AsSpan(_length), out written, "F0", CultureInfo.InvariantCulture))
        {
            Grow(_buffer.Length * 2);
        }

        _length += written;
    }

    /// <summary>Writes the digits with a decimal point before the last <paramref name="fractionDigits"/> of them.</summary>
    private void AppendDigits(ulong digits, int fractionDigits)
    {
        var count = 1;
        for (var rest = digits / 10; rest != 0; rest /= 10)
        {
            count++;
        }

        // At least one digit before the point: 5 with two fraction digits is 0.05.
        count = Math.Max(count, fractionDigits + 1);
        var total = fractionDigits > 0 ? count + 1 : count;
        var target = Reserve(total);
        var position = total - 1;
        for (var i = 0; i < count; i++)
        {
            if (fractionDigits > 0 && i == fractionDigits)
            {
                target[position--] = '.';
            }

            target[position--] = (char)('0' + (int)(digits % 10));
            digits /= 10;
        }

        _length += total;
    }

    private Span<char> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
        {
            Grow(Math.Max(_buffer.Length * 2, _length + count));
        }

        return _buffer.AsSpan(_length, count);
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref _buffer, capacity);
    }
}
