using System.Security.Cryptography;
using System.Text;

namespace Tollvane.GameCenter.Store;

/// <summary>
/// Gift codes as the game center reads them. A typed code is trimmed, upper-cased and NFKC-folded (full-width
/// letters become plain ones); only A–Z, 0–9 and "-" can be part of a code. Codes the game center issues are
/// Crockford Base32 of 80 random bits in four groups of four, and are also found in their Crockford reading: O
/// read as 0, I and L as 1, hyphens and blanks dropped.
/// </summary>
public static class GiftCodes
{
    /// <summary>The Crockford Base32 alphabet: no I, L, O or U.</summary>
    public const string CrockfordAlphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Random bits in an issued code.</summary>
    public const int IssuedBits = 80;

    /// <summary>Longest code the game center looks at; longer ones are never found.</summary>
    public const int MaxLength = 64;

    /// <summary>The code as typed, folded; null when it is empty, too long or holds a character no code has.</summary>
    public static string? Normalize(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed))
        {
            return null;
        }

        string folded = typed.Trim().Normalize(NormalizationForm.FormKC).ToUpperInvariant();
        if (folded.Length == 0 || folded.Length > MaxLength)
        {
            return null;
        }

        foreach (char c in folded)
        {
            if (!(char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c) || c == '-'))
            {
                return null;
            }
        }

        return folded;
    }

    /// <summary>The Crockford reading of a normalised code, or null when it has a letter that reading never holds (U).</summary>
    public static string? CrockfordReading(string normalized)
    {
        var builder = new StringBuilder(normalized.Length);
        foreach (char c in normalized)
        {
            char read = c switch
            {
                '-' or ' ' => '\0',
                'O' => '0',
                'I' or 'L' => '1',
                _ => c,
            };
            if (read == '\0')
            {
                continue;
            }

            if (!CrockfordAlphabet.Contains(read, StringComparison.Ordinal))
            {
                return null;
            }

            builder.Append(read);
        }

        return builder.Length == 0 ? null : builder.ToString();
    }

    /// <summary>A fresh code: 80 random bits as 16 Crockford characters, without hyphens (the stored form).</summary>
    public static string NewIssuedCode()
    {
        Span<byte> bits = stackalloc byte[IssuedBits / 8];
        RandomNumberGenerator.Fill(bits);
        var builder = new StringBuilder(IssuedBits / 5);
        int buffer = 0;
        int held = 0;
        foreach (byte b in bits)
        {
            buffer = (buffer << 8) | b;
            held += 8;
            while (held >= 5)
            {
                held -= 5;
                builder.Append(CrockfordAlphabet[(buffer >> held) & 31]);
            }
        }

        return builder.ToString();
    }

    /// <summary>A stored issued code in groups of four, as the player reads it.</summary>
    public static string Group(string code)
    {
        var builder = new StringBuilder(code.Length + (code.Length / 4));
        for (int i = 0; i < code.Length; i++)
        {
            if (i > 0 && i % 4 == 0)
            {
                builder.Append('-');
            }

            builder.Append(code[i]);
        }

        return builder.ToString();
    }

    /// <summary>A code as log lines show it: its length and the first characters of its hash, never the code.</summary>
    public static string Describe(string? code) =>
        string.IsNullOrEmpty(code)
            ? "len=0"
            : "len=" + code.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " hash=" + SqliteGameCenterStore.HashOf(code)[..8];
}
