using System.Text.Json;
using System.Text.Json.Serialization;
using Tollvane.Engine.Storage;

namespace Tollvane.Game.Core;

/// <summary>
/// The unit-suffix table: entry k is the suffix of 1000^(k+1) ("K", "M", "B", "T", then "aa", "ab", …).
/// Units past the end of the table reuse its last suffix.
/// </summary>
public sealed class Unit
{
    /// <summary>The table's resource name under the resource folder.</summary>
    public const string ResourceName = "Config/Unit";

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip };

    [JsonInclude]
    public UnitProperty[] _UnitProperties = [];

    /// <summary>The suffix of entry min(id, n − 1); a negative id reads the first entry.</summary>
    public string GetExtensionWithIndex(int id)
    {
        if (_UnitProperties.Length == 0)
        {
            throw new InvalidOperationException("The unit-suffix table has no entries; expected at least one suffix in " + ResourceName + ".json.");
        }

        return _UnitProperties[Math.Clamp(id, 0, _UnitProperties.Length - 1)].Extension;
    }

    /// <summary>Reads the table from its JSON text; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a table of suffixes.</exception>
    public static Unit FromJson(string json, string source)
    {
        Unit? table;
        try
        {
            table = JsonSerializer.Deserialize<Unit>(json, ReadOptions);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException(
                $"{source}: not a unit-suffix table ({exception.Message}); expected {{\"_UnitProperties\": [{{\"Id\": 0, \"Extension\": \"K\"}}, …]}}.",
                exception);
        }

        if (table is null || table._UnitProperties is not { Length: > 0 } entries)
        {
            throw new InvalidDataException($"{source}: \"_UnitProperties\" is missing or empty; expected at least one suffix.");
        }

        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] is not { Extension.Length: > 0 } entry)
            {
                throw new InvalidDataException($"{source}: \"_UnitProperties\"[{i}] has no \"Extension\"; every unit needs a suffix.");
            }

            if (entry.Id != i)
            {
                throw new InvalidDataException($"{source}: \"_UnitProperties\"[{i}] has \"Id\" {entry.Id}; expected {i}, the entries in unit order.");
            }
        }

        return table;
    }

    /// <summary>Loads the table shipped in the resource folder.</summary>
    public static Unit Load()
    {
        var path = Path.Combine(AppPaths.ResourcesPath, ResourceName + ".json");
        return FromJson(File.ReadAllText(path), path);
    }
}
