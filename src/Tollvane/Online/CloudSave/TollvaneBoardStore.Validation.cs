using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollvane.Online.CloudSave;

public static partial class TollvaneBoardStore
{
    // Beyond this many pending items a set beats comparing every pair of ids.
    private const int PairwiseIdLimit = 16;

    private const string MissingValue = "missing";

    /// <summary>
    /// Returns the record unchanged when it has the board record's shape, or raises
    /// <see cref="InvalidDataException"/> whose message is the code of the first rule it breaks, carrying the
    /// member and the value found (<see cref="BoardRecordError"/>).
    /// </summary>
    public static JsonObject Validate(JsonNode? record)
    {
        if (record is not JsonObject root)
        {
            throw Invalid("BOARD_SHAPE", "", Text(record));
        }

        if (root[CellsMember] is not JsonObject cells)
        {
            throw InvalidMember("BOARD_SHAPE", root, CellsMember, CellsMember);
        }

        if (root[BoxesMember] is not JsonObject boxes)
        {
            throw InvalidMember("BOARD_SHAPE", root, BoxesMember, BoxesMember);
        }

        if (root[PendingMember] is not JsonArray pending)
        {
            throw InvalidMember("BOARD_SHAPE", root, PendingMember, PendingMember);
        }

        if (cells.Count != CellCount)
        {
            throw Invalid("BOARD_SIZE", CellsMember, Members(cells.Count));
        }

        if (boxes.Count != CellCount)
        {
            throw Invalid("BOARD_SIZE", BoxesMember, Members(boxes.Count));
        }

        foreach (string name in s_cellNames)
        {
            MemberInteger(cells, name, CellsMember);
            if (!IsBoxKind(MemberInteger(boxes, name, BoxesMember)))
            {
                throw Invalid("BOARD_BOX", BoxesMember + "." + name, Text(boxes[name]));
            }
        }

        HashSet<string>? ids = pending.Count > PairwiseIdLimit ? new HashSet<string>(StringComparer.Ordinal) : null;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is not JsonObject item)
            {
                throw Invalid("BOARD_PENDING", PendingPath(i, ""), Text(pending[i]));
            }

            if (item[IdMember] is not JsonValue id || !IsNonEmptyString(id) || IsRepeatedId(pending, i, id, ids))
            {
                throw InvalidMember("BOARD_PENDING", item, IdMember, PendingPath(i, IdMember));
            }

            if (item[OriginMember] is not JsonValue origin || origin.GetValueKind() != JsonValueKind.String)
            {
                throw InvalidMember("BOARD_PENDING", item, OriginMember, PendingPath(i, OriginMember));
            }

            MemberInteger(item, LevelMember, null, i);
            if (!IsBoxKind(MemberInteger(item, BoxMember, null, i)))
            {
                throw Invalid("BOARD_PENDING_BOX", PendingPath(i, BoxMember), Text(item[BoxMember]));
            }
        }

        return root;
    }

    /// <summary>
    /// The value of a JSON integer token that fits 32 bits signed. Raises "SNAPSHOT_INTEGER" for a missing token
    /// or anything but digits with an optional minus (3.0, 1e2 and "3" included), and "SNAPSHOT_INTEGER_RANGE"
    /// for an integer outside the 32-bit range, however long.
    /// </summary>
    public static int Integer(JsonNode? token) =>
        IntegerCode(token, out int value) is { } code ? throw Invalid(code, "", Text(token)) : value;

    // The member path is only built on failure: every commit validates all twenty cells.
    private static int MemberInteger(JsonObject parent, string name, string? group, int pendingIndex = -1)
    {
        if (IntegerCode(parent[name], out int value) is not { } code)
        {
            return value;
        }

        throw InvalidMember(code, parent, name, group is not null ? group + "." + name : PendingPath(pendingIndex, name));
    }

    /// <summary>Null for an integer token that fits, else the code it breaks.</summary>
    private static string? IntegerCode(JsonNode? token, out int result)
    {
        result = 0;
        if (token is not JsonValue value)
        {
            return "SNAPSHOT_INTEGER";
        }

        if (value.TryGetValue(out JsonElement element))
        {
            return element.ValueKind == JsonValueKind.Number
                ? ParseIntegerToken(JsonMarshal.GetRawUtf8Value(element), out result)
                : "SNAPSHOT_INTEGER";
        }

        // Values built in code rather than parsed: an integral CLR value is an integer token, a float never is.
        if (value.TryGetValue(out int int32))
        {
            result = int32;
            return null;
        }

        if (value.TryGetValue(out long int64))
        {
            return FitInt32(int64, out result);
        }

        if (value.TryGetValue(out uint uint32))
        {
            return FitInt32(uint32, out result);
        }

        if (value.TryGetValue(out ulong uint64))
        {
            return uint64 <= int.MaxValue ? FitInt32((long)uint64, out result) : "SNAPSHOT_INTEGER_RANGE";
        }

        if (value.TryGetValue(out short int16))
        {
            result = int16;
            return null;
        }

        if (value.TryGetValue(out ushort uint16))
        {
            result = uint16;
            return null;
        }

        if (value.TryGetValue(out sbyte int8))
        {
            result = int8;
            return null;
        }

        if (value.TryGetValue(out byte uint8))
        {
            result = uint8;
            return null;
        }

        return "SNAPSHOT_INTEGER";
    }

    private static string? ParseIntegerToken(ReadOnlySpan<byte> token, out int result)
    {
        result = 0;
        bool negative = !token.IsEmpty && token[0] == (byte)'-';
        ReadOnlySpan<byte> digits = negative ? token[1..] : token;
        if (digits.IsEmpty)
        {
            return "SNAPSHOT_INTEGER";
        }

        // Every byte is checked before the range is judged, so 1e99 is no integer while 99999999999999999999 is
        // one that does not fit.
        long magnitude = 0;
        bool overflow = false;
        foreach (byte b in digits)
        {
            uint digit = (uint)(b - '0');
            if (digit > 9)
            {
                return "SNAPSHOT_INTEGER";
            }

            if (!overflow)
            {
                magnitude = magnitude * 10 + digit;
                overflow = magnitude > 1L + int.MaxValue;
            }
        }

        return overflow ? "SNAPSHOT_INTEGER_RANGE" : FitInt32(negative ? -magnitude : magnitude, out result);
    }

    private static string? FitInt32(long value, out int result)
    {
        bool fits = value is >= int.MinValue and <= int.MaxValue;
        result = fits ? (int)value : 0;
        return fits ? null : "SNAPSHOT_INTEGER_RANGE";
    }

    private static bool IsBoxKind(int value) => value is >= -1 and <= 2;

    private static bool IsNonEmptyString(JsonValue value)
    {
        if (value.GetValueKind() != JsonValueKind.String)
        {
            return false;
        }

        if (value.TryGetValue(out JsonElement element))
        {
            return !element.ValueEquals(ReadOnlySpan<byte>.Empty);
        }

        // Other string-like CLR values (a Guid, a char) never serialise as an empty string.
        return !value.TryGetValue(out string? text) || text.Length > 0;
    }

    private static bool IsRepeatedId(JsonArray pending, int index, JsonValue id, HashSet<string>? ids)
    {
        if (ids is not null)
        {
            return !ids.Add(id.TryGetValue(out string? text) ? text : id.ToJsonString());
        }

        for (int j = 0; j < index; j++)
        {
            if (JsonNode.DeepEquals(((JsonObject)pending[j]!)[IdMember], id))
            {
                return true;
            }
        }

        return false;
    }

    private static InvalidDataException Invalid(string code, string member, string found) =>
        BoardRecordError.Create(code, member, found);

    private static InvalidDataException InvalidMember(string code, JsonObject parent, string name, string member) =>
        BoardRecordError.Create(code, member, parent.ContainsKey(name) ? Text(parent[name]) : MissingValue);

    private static string PendingPath(int index, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{PendingMember}[{index}]") + (name.Length == 0 ? "" : "." + name);

    private static string Members(int count) => string.Create(CultureInfo.InvariantCulture, $"{count} members");

    // JSON text of what was found; a JSON null has no node.
    private static string Text(JsonNode? node) => node is null ? "null" : node.ToJsonString();
}
