using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Tollvane.Online.Commerce;

/// <summary>
/// A server grant read strictly from its JSON text: either the item map itself ({"1":100}) or a wrapper holding
/// it under one of <see cref="NestedContainerNames"/>. Only diamonds are accepted, each amount a strictly
/// positive 32-bit integer and the sum within 32 bits; anything else is refused with a code, never thrown.
/// </summary>
public sealed class TollvaneRewardPayload
{
    public const string ErrorMalformed = "REWARD_MALFORMED";
    public const string ErrorUnsupportedItem = "REWARD_UNSUPPORTED_ITEM";
    public const string ErrorAmountInvalid = "REWARD_AMOUNT_INVALID";
    public const string ErrorOverflow = "REWARD_OVERFLOW";

    /// <summary>Wrapper members that hold the item map, by priority.</summary>
    public static readonly IReadOnlyList<string> NestedContainerNames = ["rewards", "item_map", "itemMap", "items"];

    private static readonly TollvaneRewardPayload s_emptyPayload = new(new Dictionary<int, int>(0));

    private readonly Dictionary<int, int> _items;

    private TollvaneRewardPayload(Dictionary<int, int> items) => this._items = items;

    /// <summary>Item id → amount.</summary>
    public IReadOnlyDictionary<int, int> Items => _items;

    public bool IsEmpty => _items.Count == 0;

    public int DiamondAmount => _items.GetValueOrDefault(TollvaneItemCatalog.DiamondItemId);

    /// <summary>
    /// Reads a reward text. True with a payload (empty for an absent, empty or blank text) and no error, or false
    /// with no payload and one of the error codes.
    /// </summary>
    public static bool TryParse(string? rewardJson, out TollvaneRewardPayload? payload, out string? error)
    {
        payload = null;
        error = null;
        if (string.IsNullOrWhiteSpace(rewardJson))
        {
            payload = s_emptyPayload;
            return true;
        }

        try
        {
            // The reader's depth limit refuses deep nesting as a parse failure.
            using var document = JsonDocument.Parse(rewardJson);
            error = ReadRoot(document.RootElement, out var parsed);
            payload = parsed;
            return error is null;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            // ArgumentException: a lone surrogate, which has no UTF-8 form for the reader.
            error = ErrorMalformed;
            return false;
        }
    }

    /// <summary>
    /// A JSON integer in 1..2147483647, or a JSON string holding a decimal integer (white space and sign allowed)
    /// that fits 32 bits and is above 0. Fractions, exponents, numbers past 64 bits and every other kind are refused.
    /// </summary>
    public static bool TryReadStrictPositiveAmount(JsonElement? token, out int amount)
    {
        amount = 0;
        if (token is not { } value)
        {
            return false;
        }

        long read;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (!IsIntegerLiteral(value) || !value.TryGetInt64(out read))
                {
                    return false;
                }

                break;
            case JsonValueKind.String:
                if (!int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                {
                    return false;
                }

                read = parsed;
                break;
            default:
                return false;
        }

        if (read is < 1 or > int.MaxValue)
        {
            return false;
        }

        amount = (int)read;
        return true;
    }

    /// <summary>The diamonds one purchase grants: the catalog's base plus the server's extra, within 32 bits.</summary>
    public static bool TryBuildPurchaseGrant(int baseDiamonds, TollvaneRewardPayload? serverReward, out int totalDiamonds, out string? error)
    {
        totalDiamonds = 0;
        error = null;
        if (baseDiamonds <= 0)
        {
            error = ErrorAmountInvalid;
            return false;
        }

        var total = (long)baseDiamonds + (serverReward?.DiamondAmount ?? 0);
        if (total > int.MaxValue)
        {
            error = ErrorOverflow;
            return false;
        }

        totalDiamonds = (int)total;
        return true;
    }

    private static string? ReadRoot(JsonElement root, out TollvaneRewardPayload? payload)
    {
        payload = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return ErrorMalformed;
        }

        if (!TryFindItemMap(root, out var map))
        {
            return ErrorMalformed;
        }

        Dictionary<int, int>? items = null;
        long total = 0;
        foreach (var member in map.EnumerateObject())
        {
            if (!int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var itemId) || itemId <= 0)
            {
                return ErrorMalformed;
            }

            if (itemId != TollvaneItemCatalog.DiamondItemId)
            {
                return ErrorUnsupportedItem;
            }

            if (!TryReadStrictPositiveAmount(member.Value, out var amount))
            {
                return ErrorAmountInvalid;
            }

            total += amount;
            if (total > int.MaxValue)
            {
                return ErrorOverflow;
            }

            // A second spelling of the same id ("01" after "1") replaces the amount; the total counts both.
            (items ??= new Dictionary<int, int>(1))[itemId] = amount;
        }

        payload = items is null ? s_emptyPayload : new TollvaneRewardPayload(items);
        return null;
    }

    /// <summary>The wrapper named first by priority decides; without one the root is the map. False: not an object.</summary>
    private static bool TryFindItemMap(JsonElement root, out JsonElement map)
    {
        foreach (var name in NestedContainerNames)
        {
            if (TryGetFirstProperty(root, name, out var container))
            {
                map = container;
                return container.ValueKind == JsonValueKind.Object;
            }
        }

        map = root;
        return true;
    }

    // The reader's own lookup takes the last of repeated names; a grant reads the first, as written.
    private static bool TryGetFirstProperty(JsonElement root, string name, out JsonElement value)
    {
        foreach (var member in root.EnumerateObject())
        {
            if (member.NameEquals(name))
            {
                value = member.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    private static bool IsIntegerLiteral(JsonElement number)
    {
        var text = JsonMarshal.GetRawUtf8Value(number);
        for (var i = text.Length > 0 && text[0] == (byte)'-' ? 1 : 0; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit((char)text[i]))
            {
                return false;
            }
        }

        return true;
    }
}
