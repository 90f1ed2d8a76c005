using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Online.CloudSave;

/// <summary>
/// The cloud snapshot format: strict parsing, validation against schema version 4, and normalisation of every
/// accepted older payload into a version-4 snapshot of the signed-in owner. Every rejection is an
/// <see cref="InvalidDataException"/> whose message is a fixed code, or the parser's <see cref="JsonException"/>.
/// Holds no state; main thread.
/// </summary>
public static partial class TollvaneSnapshotCodec
{
    public const int SchemaVersion = 4;

    /// <summary>The largest compact snapshot, in UTF-8 bytes.</summary>
    public const int MaxSnapshotBytes = 0x80000;

    public const int ShopMapLength = TollvaneCloudProjection.ShopSlotCount;

    public const int MaxUnlockGridLength = TollvaneCloudProjection.MaxUnlockGridLength;

    private const string SchemaVersionMember = "schemaVersion";
    private const string OwnerMember = "ownerUserId";
    private const string SavedAtMember = "savedAt";
    private const string ProgressMember = "progress";
    private const string UnlockGridLengthMember = "unlockGridLength";

    // The wallet's balance fields; their texts must be finite numbers of at least zero.
    private static readonly string[] s_balanceFields = ["coins", "food", "coca"];

    // "0".."127": index-map member names, made once so a validation allocates no text.
    private static readonly string[] s_indexNames = BuildIndexNames();

    // The reader refuses a repeated name at any depth and keeps its default depth limit of 64.
    private static readonly JsonDocumentOptions s_strictDocument = new()
    {
        AllowDuplicateProperties = false,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    private static readonly JsonNodeOptions s_nodeOptions = new() { PropertyNameCaseInsensitive = false };

    public static int MissionKindCount => MissionEnums.GetSize();

    public static int TutorialStepCount => TutorialEnums.GetSizeTutorial();

    public static int EquipmentKindCount => EquipmentEnums.GetLength();

    /// <summary>
    /// The snapshot text as a JSON object. Date-like strings stay strings; a repeated member name anywhere, text
    /// that is not JSON, or JSON that is not an object raises the parser's <see cref="JsonException"/>.
    /// </summary>
    public static JsonObject Parse(string? json)
    {
        var node = JsonNode.Parse(json ?? string.Empty, s_nodeOptions, s_strictDocument);
        return node as JsonObject ?? throw new JsonException("A snapshot must be a JSON object.");
    }

    /// <summary>
    /// Returns when the document is a valid version-4 snapshot; otherwise raises the code of the first rule it
    /// breaks. Never modifies the document.
    /// </summary>
    public static void Validate(JsonObject root)
    {
        ValidateContent(root);
        if (TollvaneBoardStore.CompactByteCount(root) > MaxSnapshotBytes)
        {
            throw Invalid("SNAPSHOT_TOO_LARGE");
        }
    }

    /// <summary>Validates and returns the compact text, serialising only once.</summary>
    internal static string ValidateToText(JsonObject root, out int byteCount)
    {
        ValidateContent(root);
        string text = TollvaneBoardStore.Serialize(root, out byteCount);
        return byteCount > MaxSnapshotBytes ? throw Invalid("SNAPSHOT_TOO_LARGE") : text;
    }

    /// <summary>The member as a JSON object, else "SNAPSHOT_OBJECT_" + name.</summary>
    public static JsonObject Object(JsonObject node, string name) =>
        node[name] as JsonObject ?? throw Invalid("SNAPSHOT_OBJECT_" + name);

    /// <summary>A JSON integer token of at least 0 that fits 64 bits, else "SNAPSHOT_TIMESTAMP".</summary>
    public static long Timestamp(JsonNode? token)
    {
        if (token is not JsonValue value)
        {
            throw Invalid("SNAPSHOT_TIMESTAMP");
        }

        if (value.TryGetValue(out JsonElement element))
        {
            if (element.ValueKind == JsonValueKind.Number && TryParseTimestampToken(JsonMarshal.GetRawUtf8Value(element), out long parsed))
            {
                return parsed;
            }

            throw Invalid("SNAPSHOT_TIMESTAMP");
        }

        // Built in code: an integral CLR value is an integer token, a float never is.
        if (value.TryGetValue(out long int64) && int64 >= 0)
        {
            return int64;
        }

        if (value.TryGetValue(out int int32) && int32 >= 0)
        {
            return int32;
        }

        throw Invalid("SNAPSHOT_TIMESTAMP");
    }

    /// <summary>The board store's 32-bit integer, then at least 0, else "SNAPSHOT_NONNEGATIVE".</summary>
    public static int Nonnegative(JsonNode? token)
    {
        int value = TollvaneBoardStore.Integer(token);
        return value >= 0 ? value : throw Invalid("SNAPSHOT_NONNEGATIVE");
    }

    /// <summary>A bucket's timestamp, its non-negative integers and its present strings, in table order.</summary>
    public static void ValidateBucket(JsonObject root, string name, ImmutableArray<KeyMap> intKeys, ImmutableArray<KeyMap> stringKeys)
    {
        var bucket = Object(root, name);
        Timestamp(bucket[SavedAtMember]);
        foreach (var pair in Keys(intKeys))
        {
            Nonnegative(bucket[pair.Field]);
        }

        foreach (var pair in Keys(stringKeys))
        {
            if (!IsString(bucket[pair.Field]))
            {
                throw Invalid("SNAPSHOT_STRING_" + pair.Field);
            }
        }
    }

    /// <summary>An index map: exactly <paramref name="length"/> members "0".."length − 1", booleans or non-negative integers.</summary>
    public static void ValidateMap(JsonObject map, int length, bool boolean)
    {
        if (map.Count != length)
        {
            throw Invalid("SNAPSHOT_MAP_SIZE");
        }

        for (int i = 0; i < length; i++)
        {
            var member = map[IndexName(i)];
            if (!boolean)
            {
                Nonnegative(member);
            }
            else if (member is not JsonValue value || value.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw Invalid("SNAPSHOT_BOOLEAN");
            }
        }
    }

    /// <summary>The decimal name of index <paramref name="index"/>, shared for the small ones.</summary>
    internal static string IndexName(int index) =>
        (uint)index < (uint)s_indexNames.Length ? s_indexNames[index] : index.ToString(CultureInfo.InvariantCulture);

    internal static InvalidDataException Invalid(string code) => new(code);

    private static void ValidateContent(JsonObject root)
    {
        if (TollvaneBoardStore.Integer(root[SchemaVersionMember]) != SchemaVersion)
        {
            throw Invalid("SNAPSHOT_VERSION");
        }

        if (!IsNonEmptyString(root[OwnerMember]))
        {
            throw Invalid("SNAPSHOT_OWNER");
        }

        Timestamp(root[SavedAtMember]);
        ValidateBucket(root, "wallet", TollvaneCloudProjection.WalletIntKeys, TollvaneCloudProjection.WalletStringKeys);
        ValidateBalances((JsonObject)root["wallet"]!);
        ValidateBucket(root, "timers", TollvaneCloudProjection.TimerIntKeys, TollvaneCloudProjection.TimerStringKeys);
        ValidateBucket(root, "levelState", TollvaneCloudProjection.LevelStateIntKeys, []);
        ValidateBucket(root, "settings", [], TollvaneCloudProjection.SettingsStringKeys);
        ValidateProgress(root);

        var board = Object(root, "board");
        TollvaneBoardStore.Validate(board);
        Timestamp(board[SavedAtMember]);

        var shop = Object(root, "shop");
        Timestamp(shop[SavedAtMember]);
        ValidateMap(Object(shop, "buyCounts"), ShopMapLength, boolean: false);
        ValidateMap(Object(shop, "upgradeCounts"), ShopMapLength, boolean: false);

        var missions = Object(root, "missions");
        Timestamp(missions[SavedAtMember]);
        ValidateMap(Object(missions, "values"), MissionKindCount, boolean: false);

        ValidateLedger(root["processedTransactions"]);
        ValidateLedger(root["processedRedeems"]);
    }

    private static void ValidateBalances(JsonObject wallet)
    {
        foreach (string field in s_balanceFields)
        {
            string text = wallet[field]!.GetValue<string>();
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
                || !double.IsFinite(value)
                || value < 0)
            {
                throw Invalid("SNAPSHOT_BALANCE");
            }
        }
    }

    private static void ValidateProgress(JsonObject root)
    {
        var progress = Object(root, ProgressMember);
        foreach (var pair in TollvaneCloudProjection.ProgressIntKeys)
        {
            Nonnegative(progress[pair.Field]);
        }

        int levelRound = TollvaneBoardStore.Integer(root["levelState"]!["levelRound"]);
        int levelUnlocked = TollvaneBoardStore.Integer(progress["levelUnlocked"]);
        if (TollvaneBoardStore.Integer(progress["level"]) < 1
            || levelUnlocked is < 1 or > 30
            || TollvaneBoardStore.Integer(progress["highLevelRound"]) < 1
            || levelRound < 1)
        {
            throw Invalid("SNAPSHOT_PROGRESS");
        }

        ValidateMap(Object(progress, "tutorials"), TutorialStepCount, boolean: false);
        ValidateMap(Object(progress, "equipmentUpgrade"), EquipmentKindCount, boolean: false);
        ValidateMap(Object(progress, "missionLevels"), MissionKindCount, boolean: false);

        int gridLength = TollvaneBoardStore.Integer(progress[UnlockGridLengthMember]);
        if (gridLength > MaxUnlockGridLength)
        {
            throw Invalid("SNAPSHOT_UNLOCK_LENGTH");
        }

        ValidateMap(Object(progress, "unlockGrid"), gridLength, boolean: true);
    }

    private static void ValidateLedger(JsonNode? member)
    {
        if (member is not JsonArray ledger)
        {
            throw Invalid("SNAPSHOT_LEDGER");
        }

        HashSet<string>? seen = ledger.Count > 1 ? new HashSet<string>(ledger.Count, StringComparer.Ordinal) : null;
        foreach (var entry in ledger)
        {
            if (entry is not JsonValue value
                || value.GetValueKind() != JsonValueKind.String
                || value.GetValue<string>() is not { } text
                || string.IsNullOrWhiteSpace(text)
                || text.Contains(';', StringComparison.Ordinal)
                || (seen is not null && !seen.Add(text)))
            {
                throw Invalid("SNAPSHOT_LEDGER_KEY");
            }
        }
    }

    private static bool TryParseTimestampToken(ReadOnlySpan<byte> token, out long value)
    {
        value = 0;
        if (token.IsEmpty)
        {
            return false;
        }

        // Only digits: a minus, a fraction or an exponent is no timestamp, and more than 63 bits do not fit.
        foreach (byte b in token)
        {
            uint digit = (uint)(b - '0');
            if (digit > 9)
            {
                return false;
            }

            if (value > (long.MaxValue - digit) / 10)
            {
                return false;
            }

            value = (value * 10) + digit;
        }

        return true;
    }

    private static bool IsString(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.String;

    private static bool IsNonEmptyString(JsonNode? node) => IsString(node) && node!.GetValue<string>().Length > 0;

    private static ImmutableArray<KeyMap> Keys(ImmutableArray<KeyMap> keys) => keys.IsDefault ? [] : keys;

    private static string[] BuildIndexNames()
    {
        var names = new string[MaxUnlockGridLength];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return names;
    }
}
