using System.Globalization;
using System.Text;

namespace Tollvane.Sdk;

/// <summary>A small writer for the flat JSON objects the facade produces itself.</summary>
public static class Json
{
    /// <summary>
    /// Writes a flat object from alternating keys and values, without blanks. Keys are written as they are; texts are
    /// escaped, booleans are true or false, null is null and numbers are in invariant decimal.
    /// </summary>
    public static string Object(params ReadOnlySpan<object?> keyValuePairs)
    {
        if (keyValuePairs.Length % 2 != 0)
        {
            throw new ArgumentException(
                $"Json.Object takes keys and values in pairs, but {keyValuePairs.Length} items were passed.", nameof(keyValuePairs));
        }

        var builder = new StringBuilder(2 + (keyValuePairs.Length * 12));
        builder.Append('{');
        for (var i = 0; i < keyValuePairs.Length; i += 2)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            builder.Append('"').Append(Convert.ToString(keyValuePairs[i], CultureInfo.InvariantCulture)).Append("\":");
            AppendValue(builder, keyValuePairs[i + 1]);
        }

        return builder.Append('}').ToString();
    }

    /// <summary>
    /// Escapes a text for a JSON string: backslash, double quote, line feed and carriage return by their short forms,
    /// any other control character as a \u escape. An absent text gives empty text.
    /// </summary>
    public static string Escape(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return string.Empty;
        }

        var first = IndexOfEscaped(s);
        if (first < 0)
        {
            return s;
        }

        var builder = new StringBuilder(s.Length + 8);
        builder.Append(s, 0, first);
        for (var i = first; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case < ' ':
                    // A raw control character would make the whole text unreadable to any JSON reader.
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }

        return builder.ToString();
    }

    private static int IndexOfEscaped(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c < ' ' || c == '"' || c == '\\')
            {
                return i;
            }
        }

        return -1;
    }

    private static void AppendValue(StringBuilder builder, object? value)
    {
        switch (value)
        {
            case null:
                builder.Append("null");
                break;
            case string text:
                builder.Append('"').Append(Escape(text)).Append('"');
                break;
            case char character:
                builder.Append('"').Append(Escape(character.ToString())).Append('"');
                break;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                break;
            case double number when !double.IsFinite(number):
            case float single when !float.IsFinite(single):
                // NaN and infinities have no JSON form; null keeps the document readable.
                builder.Append("null");
                break;
            case IFormattable formattable:
                builder.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                builder.Append(value);
                break;
        }
    }
}
