using System.Globalization;
using Tollvane.Game.State;

namespace Tollvane.Game.Core;

// Texts with values written into a caller's buffer: a page rewritten every second fills its templates with no
// string and no boxed number.
public static partial class ApplicationLanguage
{
    private const int NumberLength = 11;

    /// <summary>Writes the text named <paramref name="name"/> with {0} filled in, as <see cref="Format(string, object?)"/> shows it.</summary>
    public static StringFast AppendFormat(StringFast target, string name, ReadOnlySpan<char> arg0) =>
        AppendFormatted(target, name, 1, arg0, default);

    /// <summary>Writes the text named <paramref name="name"/> with {0} and {1} filled in.</summary>
    public static StringFast AppendFormat(StringFast target, string name, ReadOnlySpan<char> arg0, ReadOnlySpan<char> arg1) =>
        AppendFormatted(target, name, 2, arg0, arg1);

    public static StringFast AppendFormat(StringFast target, string name, int arg0)
    {
        Span<char> first = stackalloc char[NumberLength];
        return AppendFormatted(target, name, 1, Number(first, arg0), default);
    }

    public static StringFast AppendFormat(StringFast target, string name, int arg0, int arg1)
    {
        Span<char> first = stackalloc char[NumberLength];
        Span<char> second = stackalloc char[NumberLength];
        return AppendFormatted(target, name, 2, Number(first, arg0), Number(second, arg1));
    }

    public static StringFast AppendFormat(StringFast target, string name, int arg0, ReadOnlySpan<char> arg1)
    {
        Span<char> first = stackalloc char[NumberLength];
        return AppendFormatted(target, name, 2, Number(first, arg0), arg1);
    }

    private static ReadOnlySpan<char> Number(Span<char> buffer, int value)
    {
        value.TryFormat(buffer, out var written, provider: CultureInfo.InvariantCulture);
        return buffer[..written];
    }

    // The templates hold only {0}, {1} and doubled braces; anything else falls back to the formatter, which reports
    // a template that does not fit and shows it unfilled, as Format does.
    private static StringFast AppendFormatted(StringFast target, string name, int count, ReadOnlySpan<char> arg0, ReadOnlySpan<char> arg1)
    {
        ArgumentNullException.ThrowIfNull(target);
        var template = GetText(name).AsSpan();
        if (!IsPlain(template, count))
        {
            return target.Append(count == 1 ? Format(name, arg0.ToString()) : Format(name, arg0.ToString(), arg1.ToString()));
        }

        for (var i = 0; i < template.Length; i++)
        {
            var c = template[i];
            if (c == '{' && template[i + 1] == '{')
            {
                target.Append('{');
                i++;
            }
            else if (c == '}' && template[i + 1] == '}')
            {
                target.Append('}');
                i++;
            }
            else if (c == '{')
            {
                target.Append(template[i + 1] == '0' ? arg0 : arg1);
                i += 2;
            }
            else
            {
                target.Append(c);
            }
        }

        return target;
    }

    private static bool IsPlain(ReadOnlySpan<char> template, int count)
    {
        for (var i = 0; i < template.Length; i++)
        {
            var c = template[i];
            if (c is not ('{' or '}'))
            {
                continue;
            }

            if (i + 1 < template.Length && template[i + 1] == c)
            {
                i++;
                continue;
            }

            if (c == '}' || i + 2 >= template.Length || template[i + 2] != '}')
            {
                return false;
            }

            var index = template[i + 1] - '0';
            if (index < 0 || index >= count)
            {
                return false;
            }

            i += 2;
        }

        return true;
    }
}
