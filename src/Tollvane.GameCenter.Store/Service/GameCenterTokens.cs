using System.Security.Cryptography;
using System.Text;

namespace Tollvane.GameCenter.Store.Service;

/// <summary>Opaque tokens of 256 random bits, kept by the service only as SHA-256 hashes.</summary>
public static class GameCenterTokens
{
    public const int Bits = 256;

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(Bits / 8));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The hash an account code is stored under: of its normalised form, so typing does not matter.</summary>
    public static byte[] HashCode(string normalizedCode) => SHA256.HashData(Encoding.UTF8.GetBytes("account-code:" + normalizedCode));

    /// <summary>Compares two hashes in time that does not depend on where they differ.</summary>
    public static bool Same(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => CryptographicOperations.FixedTimeEquals(a, b);

    /// <summary>A token shape check before any hashing: 43 characters of base64url.</summary>
    public static bool LooksLikeToken(string? token) =>
        token is { Length: 43 } && token.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_');

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
