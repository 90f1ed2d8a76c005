using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Online.Core;

namespace Tollvane.Online.CloudSave;

/// <summary>
/// Owns the board record: the JSON document under "TollvaneCloud.board" that persists the merge board, its
/// closed boxes and the items waiting for a free cell. Reads, validates, repairs and writes it together with the
/// per-cell mirror keys, and archives superseded payloads so nothing a player owned is silently dropped.
/// Main thread only.
/// </summary>
public static partial class TollvaneBoardStore
{
    public const int Columns = 4;

    public const int Rows = 5;

    public const int CellCount = Columns * Rows;

    public const string PrefKey = "TollvaneCloud.board";

    private const string CellsMember = "cells";
    private const string BoxesMember = "boxes";
    private const string PendingMember = "pending";
    private const string IdMember = "id";
    private const string OriginMember = "origin";
    private const string LevelMember = "level";
    private const string BoxMember = "box";

    private const int NoLevel = -1;
    private const int NoBox = -1;

    // Row-major, so index i names cell (i % Columns, i / Columns); built once because every commit walks them.
    private static readonly string[] s_cellNames = BuildCellNames();
    private static readonly string[] s_cellKeys = BuildCellKeys();

    private static readonly JsonNodeOptions s_nodeOptions = new() { PropertyNameCaseInsensitive = false };

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowDuplicateProperties = false,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    private static readonly JsonWriterOptions s_compactWriterOptions = new()
    {
        Indented = false,
        // The record is stored text, never embedded in HTML: keep non-ASCII readable instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? s_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? s_writer;

    /// <summary>The name of a cell inside the record: column, a hyphen, row ("2-4").</summary>
    public static string Cell(int x, int y)
    {
        if ((uint)x < Columns && (uint)y < Rows)
        {
            return s_cellNames[y * Columns + x];
        }

        return string.Create(CultureInfo.InvariantCulture, $"{x}-{y}");
    }

    /// <summary>
    /// The stored board record, or one built from the per-cell keys when none is stored. A stored record that is
    /// not a valid JSON object is archived as it stands and replaced, in what is returned only, by the record the
    /// cell keys describe; the store itself is left as it is until the next <see cref="Write"/>.
    /// </summary>
    public static JsonObject Read()
    {
        if (!Preferences.HasKey(PrefKey))
        {
            return BuildFromCellKeys();
        }

        string text = Preferences.GetString(PrefKey, string.Empty);
        string code;
        try
        {
            if (JsonNode.Parse(text, s_nodeOptions, s_documentOptions) is JsonObject record)
            {
                return Validate(record);
            }

            code = "BOARD_JSON";
        }
        catch (JsonException)
        {
            code = "BOARD_JSON";
        }
        catch (InvalidDataException error)
        {
            code = BoardRecordError.Describe(error);
        }

        RecoverUnreadableRecord(text, code);
        return BuildFromCellKeys();
    }

    /// <summary>
    /// Stores the record as compact JSON and mirrors its cells into the per-cell keys. Validates first and writes
    /// nothing when the record is invalid. Does not flush the preference store.
    /// </summary>
    public static void Write(JsonObject record)
    {
        Validate(record);
        var cells = (JsonObject)record[CellsMember]!;
        Preferences.SetString(PrefKey, Serialize(record));
        for (int i = 0; i < CellCount; i++)
        {
            // Validated above, so no cell can fail here and leave the mirror half written.
            Preferences.SetInt(s_cellKeys[i], Integer(cells[s_cellNames[i]]));
        }
    }

    /// <summary>Whether every per-cell mirror key holds the given level; levels are in row-major cell order.</summary>
    internal static bool MirrorHolds(ReadOnlySpan<int> levels)
    {
        if (levels.Length != CellCount)
        {
            return false;
        }

        for (int i = 0; i < CellCount; i++)
        {
            if (Preferences.GetKind(s_cellKeys[i]) != PreferenceKind.Int || Preferences.GetInt(s_cellKeys[i], NoLevel) != levels[i])
            {
                return false;
            }
        }

        return true;
    }

    private static JsonObject BuildFromCellKeys()
    {
        var cells = new JsonObject();
        var boxes = new JsonObject();
        for (int i = 0; i < CellCount; i++)
        {
            cells[s_cellNames[i]] = Preferences.GetInt(s_cellKeys[i], NoLevel);
            boxes[s_cellNames[i]] = NoBox;
        }

        return new JsonObject
        {
            [CellsMember] = cells,
            [BoxesMember] = boxes,
            [PendingMember] = new JsonArray(),
        };
    }

    private static void RecoverUnreadableRecord(string text, string code)
    {
        string outcome;
        try
        {
            outcome = " archived=" + ArchiveFile(text, TollvaneCloudGateway.ReadOwnerUserId());
        }
        catch (Exception error)
        {
            // A full disk or a blocked folder must not keep the game from starting: the text stays in the
            // store until the next write, and the cells still come back from their mirror keys.
            outcome = " archive_failed=" + error.GetType().Name;
        }

        Log.Error("[TLV][Board] board record unreadable: " + code + outcome);
    }

    /// <summary>Compact JSON text of a node, written through one reused buffer.</summary>
    internal static string Serialize(JsonNode node) => Serialize(node, out _);

    /// <summary>Compact JSON text of a node and its length in UTF-8 bytes.</summary>
    internal static string Serialize(JsonNode node, out int byteCount)
    {
        var buffer = WriteCompact(node);
        try
        {
            byteCount = buffer.WrittenCount;
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            ResetCompactWriter(buffer);
        }
    }

    /// <summary>The length in UTF-8 bytes of a node's compact text, without making the text.</summary>
    internal static int CompactByteCount(JsonNode node)
    {
        var buffer = WriteCompact(node);
        try
        {
            return buffer.WrittenCount;
        }
        finally
        {
            ResetCompactWriter(buffer);
        }
    }

    private static ArrayBufferWriter<byte> WriteCompact(JsonNode node)
    {
        var buffer = s_buffer ??= new ArrayBufferWriter<byte>(1024);
        var writer = s_writer ??= new Utf8JsonWriter(buffer, s_compactWriterOptions);
        try
        {
            node.WriteTo(writer);
            writer.Flush();
            return buffer;
        }
        catch
        {
            ResetCompactWriter(buffer);
            throw;
        }
    }

    private static void ResetCompactWriter(ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        s_writer!.Reset(buffer);
    }

    private static string[] BuildCellNames()
    {
        var names = new string[CellCount];
        for (int i = 0; i < CellCount; i++)
        {
            names[i] = string.Create(CultureInfo.InvariantCulture, $"{i % Columns}-{i / Columns}");
        }

        return names;
    }

    private static string[] BuildCellKeys()
    {
        var keys = new string[CellCount];
        for (int i = 0; i < CellCount; i++)
        {
            keys[i] = TollvaneCloudProjection.BoardPrefKey(i % Columns, i / Columns);
        }

        return keys;
    }
}
