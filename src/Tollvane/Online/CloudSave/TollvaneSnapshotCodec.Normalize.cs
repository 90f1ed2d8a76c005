/*
 * Turns cloud save payloads of several ages into one validated version-4 document bound to the
 * caller's user id. Normalize parses the text, rebuilds version-2 and unversioned payloads in the
 * version-3 shape through FromLegacy, checks the owner, upgrades older content in place, stamps
 * the version and runs Validate last. The conversion steps therefore do little type checking of
 * their own: they copy values as found and leave bad ones for Validate to reject. FromLegacy alone
 * returns a version-3 document, which does not pass Validate until UpgradeVersion3 and the version
 * stamp have been applied.
 */
using System.Collections.Immutable;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollvane.Online.CloudSave;

public static partial class TollvaneSnapshotCodec
{
    private const string LanguageField = "language";

    /// <summary>
    /// Any accepted payload (version 4, version 3, version 2 or the unversioned legacy projection) as a valid
    /// version-4 snapshot owned by <paramref name="ownerUserId"/>; otherwise raises.
    /// </summary>
    public static JsonObject Normalize(string? json, string? ownerUserId)
    {
        var root = Parse(json);
        int version;
        // Presence of the member decides, not its value: a null version is read as a version and
        // does not fall through to the unversioned branch.
        if (root.ContainsKey(SchemaVersionMember))
        {
            version = TollvaneBoardStore.Integer(root[SchemaVersionMember]);
            switch (version)
            {
                case 3 or 4:
                    break;
                case 2:
                    // The rebuilt document carries ownerUserId itself, so for legacy input the
                    // owner checks below can fail only when that id is null or empty.
                    root = FromLegacy(root, ownerUserId);
                    break;
                default:
                    throw Invalid("SNAPSHOT_VERSION_UNSUPPORTED");
            }
        }
        else
        {
            root = FromLegacy(root, ownerUserId);
            // Counts as version 2 from here on, which skips the version-4 owner rule and makes the
            // upgrade below run.
            version = 2;
        }

        string? payloadOwner = OwnerText(root[OwnerMember]);
        if (string.IsNullOrEmpty(ownerUserId)
            || (!string.IsNullOrEmpty(payloadOwner) && !string.Equals(payloadOwner, ownerUserId, StringComparison.Ordinal)))
        {
            throw Invalid("SNAPSHOT_OWNER");
        }

        // A differing owner has already been rejected, so this catches only a version-4 payload
        // whose owner is absent, null or empty. A version-3 payload in that state is accepted and
        // takes the caller's id.
        if (version == SchemaVersion && !string.Equals(payloadOwner, ownerUserId, StringComparison.Ordinal))
        {
            throw Invalid("SNAPSHOT_OWNER_MISSING");
        }

        root[OwnerMember] = ownerUserId;
        // Tests the version the payload arrived with, so rebuilt legacy documents and genuine
        // version-3 ones both pass through the upgrade.
        if (version <= 3)
        {
            UpgradeVersion3(root);
        }

        // Must precede Validate, which rejects any version other than 4.
        root[SchemaVersionMember] = SchemaVersion;
        Validate(root);
        return root;
    }

    /// <summary>A version-3 document built from a legacy projection ("int_values" and "string_values" by preference key).</summary>
    public static JsonObject FromLegacy(JsonObject legacy, string? ownerUserId)
    {
        if (legacy["int_values"] is not JsonObject ints || legacy["string_values"] is not JsonObject strings)
        {
            throw Invalid("SNAPSHOT_LEGACY_SHAPE");
        }

        var progress = new JsonObject();
        foreach (var pair in TollvaneCloudProjection.ProgressIntKeys)
        {
            progress[pair.Field] = CopyOr(ints, pair.PrefKey, 0);
        }

        // Checked here because the length drives the loop below, long before Validate would look
        // at it. A missing length was defaulted to 0 and gives an empty grid.
        int gridLength = TollvaneBoardStore.Integer(progress[UnlockGridLengthMember]);
        if (gridLength is < 0 or > MaxUnlockGridLength)
        {
            throw Invalid("SNAPSHOT_UNLOCK_LENGTH");
        }

        progress["tutorials"] = LegacyMap(ints, "TutorialId-", TutorialStepCount);
        progress["equipmentUpgrade"] = LegacyMap(ints, "EquipmentUpgrade-", EquipmentKindCount);
        progress["missionLevels"] = LegacyMap(ints, "MissionLevel-", MissionKindCount);
        var grid = new JsonObject();
        for (int i = 0; i < gridLength; i++)
        {
            // Legacy grid keys count from 1 and snapshot members from 0: with a length of 3,
            // members "0", "1" and "2" read indexes 1, 2 and 3. A missing or non-numeric entry
            // becomes false, so the grid holds only booleans, as ValidateMap demands.
            grid[IndexName(i)] = IsNonZeroInteger(ints[TollvaneCloudProjection.IndexedPrefKey("UnlockGrid-", i + 1)]);
        }

        progress["unlockGrid"] = grid;

        var cells = new JsonObject();
        for (int row = 0; row < TollvaneBoardStore.Rows; row++)
        {
            for (int column = 0; column < TollvaneBoardStore.Columns; column++)
            {
                // A missing cell becomes -1, not the 0 used for missing counters.
                cells[TollvaneBoardStore.Cell(column, row)] = CopyOr(ints, TollvaneCloudProjection.BoardPrefKey(column, row), -1);
            }
        }

        return new JsonObject
        {
            [SchemaVersionMember] = 3,
            [OwnerMember] = ownerUserId ?? string.Empty,
            [SavedAtMember] = 0,
            ["wallet"] = LegacyBucket(ints, strings, TollvaneCloudProjection.WalletIntKeys, TollvaneCloudProjection.WalletStringKeys),
            ["board"] = new JsonObject { [SavedAtMember] = 0, ["cells"] = cells },
            ["shop"] = new JsonObject
            {
                [SavedAtMember] = 0,
                ["buyCounts"] = LegacyMap(ints, "ShopBuyTimeItem-", ShopMapLength),
                ["upgradeCounts"] = LegacyMap(ints, "ShopUpgradeTimeItem-", ShopMapLength),
            },
            ["missions"] = new JsonObject { [SavedAtMember] = 0, ["values"] = LegacyMap(ints, "MissionId-", MissionKindCount) },
            ["timers"] = LegacyBucket(ints, strings, TollvaneCloudProjection.TimerIntKeys, TollvaneCloudProjection.TimerStringKeys),
            ["levelState"] = LegacyBucket(ints, strings, TollvaneCloudProjection.LevelStateIntKeys, []),
            ["settings"] = LegacyBucket(ints, strings, [], TollvaneCloudProjection.SettingsStringKeys),
            [ProgressMember] = progress,
            ["processedTransactions"] = new JsonArray(),
            ["processedRedeems"] = new JsonArray(),
        };
    }

    /// <summary>A bucket from legacy values: copies by preference key; missing integers 0, missing strings "0" ("en" for the language).</summary>
    public static JsonObject LegacyBucket(JsonObject ints, JsonObject strings, ImmutableArray<KeyMap> intKeys, ImmutableArray<KeyMap> stringKeys)
    {
        var bucket = new JsonObject { [SavedAtMember] = 0 };
        foreach (var pair in Keys(intKeys))
        {
            bucket[pair.Field] = CopyOr(ints, pair.PrefKey, 0);
        }

        foreach (var pair in Keys(stringKeys))
        {
            // Only an absent key gets the default. A key present with JSON null stays null and
            // later fails validation as SNAPSHOT_STRING_ plus the field. The clone is needed
            // because a JsonNode can have only one parent.
            bucket[pair.Field] = strings.TryGetPropertyValue(pair.PrefKey, out var value)
                ? value?.DeepClone()
                : JsonValue.Create(pair.Field == LanguageField ? "en" : "0");
        }

        return bucket;
    }

    /// <summary>An index map of <paramref name="length"/> members copied from prefix + i, 0 where absent.</summary>
    public static JsonObject LegacyMap(JsonObject ints, string prefix, int length)
    {
        var map = new JsonObject();
        for (int i = 0; i < length; i++)
        {
            map[IndexName(i)] = CopyOr(ints, TollvaneCloudProjection.IndexedPrefKey(prefix, i), 0);
        }

        return map;
    }

    // Older payloads carry no boxes or pending items and may hold 0 where the game now counts from 1.
    private static void UpgradeVersion3(JsonObject root)
    {
        // A missing or mistyped section is skipped here and rejected by Validate afterwards.
        if (root["board"] is JsonObject board)
        {
            var boxes = new JsonObject();
            for (int i = 0; i < TollvaneBoardStore.CellCount; i++)
            {
                // Walks the board row by row: i = 0 is column 0 of row 0, and i = Columns is
                // column 0 of row 1.
                boxes[TollvaneBoardStore.Cell(i % TollvaneBoardStore.Columns, i / TollvaneBoardStore.Columns)] = -1;
            }

            board["boxes"] = boxes;
            board["pending"] = new JsonArray();
        }

        if (root[ProgressMember] is JsonObject progress)
        {
            // Validation requires at least 1 in these fields and in levelRound, so a stored 0
            // would otherwise reject the whole save.
            RaiseZeroToOne(progress, "level");
            RaiseZeroToOne(progress, "highLevelRound");
            RaiseZeroToOne(progress, "levelUnlocked");
        }

        if (root["levelState"] is JsonObject levelState)
        {
            RaiseZeroToOne(levelState, "levelRound");
        }
    }

    private static void RaiseZeroToOne(JsonObject owner, string field)
    {
        // Only an exact 0 is raised; missing, negative or non-numeric values stay as they are, so
        // Validate still rejects them.
        if (owner[field] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && IsIntegerZero(value))
        {
            owner[field] = 1;
        }
    }

    private static bool IsIntegerZero(JsonValue value)
    {
        try
        {
            return TollvaneBoardStore.Integer(value) == 0;
        }
        catch (InvalidDataException)
        {
            // A number that does not read as a 32-bit integer is left unchanged for Validate to
            // report.
            return false;
        }
    }

    // Present with a non-zero integer value; an integer too wide for 32 bits is still not zero.
    private static bool IsNonZeroInteger(JsonNode? token)
    {
        if (token is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }

        try
        {
            return TollvaneBoardStore.Integer(value) != 0;
        }
        catch (InvalidDataException error)
        {
            // Relies on the exact code raised by TollvaneBoardStore.Integer; if that code changes,
            // over-wide values would turn from true to false.
            return error.Message == "SNAPSHOT_INTEGER_RANGE";
        }
    }

    // Copies keep their JSON type; a wrong one is caught by the final validation.
    private static JsonNode? CopyOr(JsonObject values, string key, int fallback) =>
        values.TryGetPropertyValue(key, out var value) ? value?.DeepClone() : JsonValue.Create(fallback);

    // A string's text; absent or null is no owner; any other token counts by its JSON text, so it never matches a real id.
    private static string? OwnerText(JsonNode? owner) => owner switch
    {
        null => null,
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        _ => owner.ToJsonString(),
    };
}
