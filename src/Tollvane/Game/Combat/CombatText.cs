using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Game.Combat;

/// <summary>
/// Short number texts for hit points and damage: whole numbers below 1000, three significant digits with the unit
/// suffix above ("12.5K"). Each caller formats into its own character buffer; the text it gets back is interned,
/// so a number shown once before costs nothing to show again, and a hit allocates nothing.
/// </summary>
public static class CombatText
{
    /// <summary>Longest text: "999" + "." + two digits + the longest suffix, with room to spare.</summary>
    public const int BufferLength = 24;

    // Three significant digits per suffix give at most 2,700 texts a unit; far more than a session shows.
    private const int MaxInterned = 32_768;

    private static readonly Dictionary<string, string> s_interned = new(1024, StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_lookup =
        s_interned.GetAlternateLookup<ReadOnlySpan<char>>();

    private static Unit? s_unit;

    /// <summary>The unit-suffix table; the shipped one unless a test sets another.</summary>
    public static Unit UnitTable
    {
        get => s_unit ??= Unit.Load(Path.Combine(AppPaths.ResourcesPath, ConfigTables.ConfigFolder));
        set => s_unit = value;
    }

    /// <summary>Number of texts interned so far.</summary>
    public static int InternedCount => s_interned.Count;

    /// <summary>The text of (value, unit) written through <paramref name="buffer"/> (at least <see cref="BufferLength"/> long).</summary>
    /// <param name="ceiling">Round whole numbers up, so a target with any hit points left never shows 0.</param>
    public static string Format(char[] buffer, double value, int unit, bool ceiling = false)
    {
        var length = Write(buffer, value, unit, ceiling);
        var span = buffer.AsSpan(0, length);
        if (s_lookup.TryGetValue(span, out var text))
        {
            return text;
        }

        if (s_interned.Count >= MaxInterned)
        {
            s_interned.Clear();
        }

        text = new string(span);
        s_interned.Add(text, text);
        return text;
    }

    /// <summary>
    /// Interns every text a value between <paramref name="low"/> and <paramref name="high"/> (both in
    /// <paramref name="unit"/>) can show, so that numbers in that range cost nothing when they come.
    /// </summary>
    public static void Prepare(char[] buffer, double low, double high, int unit)
    {
        if (!(low > 0) || !(high >= low) || !double.IsFinite(high))
        {
            return;
        }

        // Steps of a twentieth of a percent are finer than three digits ever show, so no text in between is skipped.
        const double step = 1.0005;
        for (var value = low; value < high; value *= step)
        {
            Format(buffer, value, unit);
        }

        Format(buffer, high, unit);
    }

    /// <summary>Writes the text into <paramref name="buffer"/> and returns its length.</summary>
    public static int Write(char[] buffer, double value, int unit, bool ceiling = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < BufferLength)
        {
            throw new ArgumentException($"A number text needs a buffer of at least {BufferLength} characters (got {buffer.Length}).", nameof(buffer));
        }

        if (double.IsNaN(value) || value <= 0)
        {
            buffer[0] = '0';
            return 1;
        }

        if (NotationText.TryWrite(buffer, value, unit, Contains.Notation, UnitTable, out var written))
        {
            return written;
        }

        // Bring the value to the suffix at which it reads 1 to 999.
        while (value >= 1000 && !double.IsPositiveInfinity(value))
        {
            value /= 1000;
            unit++;
        }

        while (value < 1 && unit > 0)
        {
            value *= 1000;
            unit--;
        }

        var length = 0;
        if (unit == 0 || double.IsPositiveInfinity(value))
        {
            var whole = double.IsPositiveInfinity(value) ? 999 : (long)(ceiling ? Math.Ceiling(value - 1e-9) : Math.Round(value));
            length = WriteDigits(buffer, 0, Math.Clamp(whole, 0, 999));
        }
        else
        {
            // Hundredths for 1-9.99, tenths for 10-99.9, whole for 100-999, each rounded down so 999.9K never reads 1000K.
            var decimals = value < 10 ? 2 : value < 100 ? 1 : 0;
            var scale = decimals == 2 ? 100 : decimals == 1 ? 10 : 1;
            var scaled = (long)Math.Floor((value * scale) + 1e-9);
            length = WriteDigits(buffer, 0, scaled / scale);
            if (decimals > 0)
            {
                var fraction = scaled % scale;
                if (fraction != 0)
                {
                    buffer[length++] = '.';
                    if (decimals == 2)
                    {
                        buffer[length++] = (char)('0' + (fraction / 10));
                        if (fraction % 10 != 0)
                        {
                            buffer[length++] = (char)('0' + (fraction % 10));
                        }
                    }
                    else
                    {
                        buffer[length++] = (char)('0' + fraction);
                    }
                }
            }
        }

        var suffix = unit == 0 ? string.Empty : UnitTable.GetExtensionWithIndex(unit - 1);
        var room = Math.Min(suffix.Length, buffer.Length - length);
        suffix.AsSpan(0, room).CopyTo(buffer.AsSpan(length));
        return length + room;
    }

    private static int WriteDigits(char[] buffer, int at, long value)
    {
        if (value < 10)
        {
            buffer[at] = (char)('0' + value);
            return at + 1;
        }

        var digits = value < 100 ? 2 : value < 1000 ? 3 : 4;
        for (var i = digits - 1; i >= 0; i--)
        {
            buffer[at + i] = (char)('0' + (value % 10));
            value /= 10;
        }

        return at + digits;
    }
}
