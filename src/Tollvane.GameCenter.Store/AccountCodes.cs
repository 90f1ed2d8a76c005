using System.Security.Cryptography;
using System.Text;

namespace Tollvane.GameCenter.Store;

/// <summary>Account codes: twelve characters from an alphabet without look-alikes (no 0/O, 1/I/L, U/V).</summary>
public static class AccountCodes
{
    public const int Length = 12;

    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTWXYZ";

    public static string NewCode() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>A guest name: "Guest" and four digits.</summary>
    public static string NewGuestName() => "Guest " + RandomNumberGenerator.GetInt32(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The code as stored: upper case, without blanks or dashes; null when what is left cannot be a code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null)
        {
            return null;
        }

        var builder = new StringBuilder(Length);
        foreach (var c in typed)
        {
            if (char.IsWhiteSpace(c) || c == '-')
            {
                continue;
            }

            builder.Append(char.ToUpperInvariant(c));
        }

        return builder.Length == Length ? builder.ToString() : null;
    }

    /// <summary>The code in three groups of four, as the player reads it: ABCD-EFGH-JKMN.</summary>
    public static string Format(string code) =>
        code.Length == Length ? $"{code[..4]}-{code[4..8]}-{code[8..]}" : code;
}
