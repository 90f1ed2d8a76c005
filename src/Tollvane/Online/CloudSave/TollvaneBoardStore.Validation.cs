using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollvane.Online.CloudSave;

public static partial class TollvaneBoardStore
{
    // Beyond this many pending items a set beats comparing every pair of ids.
    private const int PairwiseIdLimit = 16;

    /// <summary>
    /// Returns the record unchanged when it has the board record's shape, or raises
    /// <see cref="InvalidDataException"/> whose message is the code of the first rule it breaks.
    /// </summary>
    public static JsonObject Validate(JsonNode? record)
    {
        if (record is not JsonObject root
            || root[CellsMember] is not JsonObject cells
            || root[BoxesMember] is not JsonObject boxes
            || root[PendingMember] is not JsonArray pending)
        {
            throw Invalid("BOARD_SHAPE");
        }

        if (cells.Count != CellCount || boxes.Count != CellCount)
        {
            throw Invalid("BOARD_SIZE");
        }

        foreach (string name in CellNames)
        {
            Integer(cells[name]);
            if (!IsBoxKind(Integer(boxes[name])))
            {
                throw Invalid("BOARD_BOX");
            }
        }

        HashSet<string>? ids = pending.Count > PairwiseIdLimit ? new HashSet<string>(StringComparer.Ordinal) : null;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is not JsonObject item
                || item[IdMember] is not JsonValue id
                || !IsNonEmptyString(id)
                || IsRepeatedId(pending, i, id, ids)
                || item[OriginMember] is not JsonValue origin
                || origin.GetValueKind() != JsonValueKind.String)
            {
                throw Invalid("BOARD_PENDING");
            }

            Integer(item[LevelMember]);
            if (!IsBoxKind(Integer(item[BoxMember])))
            {
                throw Invalid("BOARD_PENDING_BOX");
            }
        }

        return root;
    }

    /// <summary>
    /// The value of a JSON integer token that fits 32 bits signed. Raises "SNAPSHOT_INTEGER" for a missing token
    /// or anything but digits with an optional minus (3.0, 1e2 and "3" included), and "SNAPSHOT_INTEGER_RANGE"
    /// for an integer outside the 32-bit range, however long.
    /// </summary>
    public static int Integer(JsonNode? token)
    {
        if (token is not JsonValue value)
        {
            throw Invalid("SNAPSHOT_INTEGER");
        }

        if (value.TryGetValue(out JsonElement element))
        {
            if (element.ValueKind != JsonValueKind.Number)
            {
                throw Invalid("SNAPSHOT_INTEGER");
            }

            return ParseIntegerToken(JsonMarshal.GetRawUtf8Value(element));
        }

        // Values built in code rather than parsed: an integral CLR value is an integer token, a float never is.
        if (value.TryGetValue(out int int32))
        {
            return int32;
        }

        if (value.TryGetValue(out long int64))
        {
            return FitInt32(int64);
        }

        if (value.TryGetValue(out uint uint32))
        {
            return FitInt32(uint32);
        }

        if (value.TryGetValue(out ulong uint64))
        {
            return uint64 <= int.MaxValue ? (int)uint64 : throw Invalid("SNAPSHOT_INTEGER_RANGE");
        }

        if (value.TryGetValue(out short int16))
        {
            return int16;
        }

        if (value.TryGetValue(out ushort uint16))
        {
            return uint16;
        }

        if (value.TryGetValue(out sbyte int8))
        {
            return int8;
        }

        if (value.TryGetValue(out byte uint8))
        {
            return uint8;
        }

        throw Invalid("SNAPSHOT_INTEGER");
    }

    private static int ParseIntegerToken(ReadOnlySpan<byte> token)
    {
        bool negative = !token.IsEmpty && token[0] == (byte)'-';
        ReadOnlySpan<byte> digits = negative ? token[1..] : token;
        if (digits.IsEmpty)
        {
            throw Invalid("SNAPSHOT_INTEGER");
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
                throw Invalid("SNAPSHOT_INTEGER");
            }

            if (!overflow)
            {
                magnitude = magnitude * 10 + digit;
                overflow = magnitude > 1L + int.MaxValue;
            }
        }

        long result = negative ? -magnitude : magnitude;
        if (overflow || result > int.MaxValue || result < int.MinValue)
        {
            throw Invalid("SNAPSHOT_INTEGER_RANGE");
        }

        return (int)result;
    }

    private static int FitInt32(long value) =>
        value is >= int.MinValue and <= int.MaxValue ? (int)value : throw Invalid("SNAPSHOT_INTEGER_RANGE");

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

    private static InvalidDataException Invalid(string code) => new(code);
}
