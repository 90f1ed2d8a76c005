/*
 * Turns JSON text into typed records by reflection and stops at the first broken rule. Read parses
 * the text, then ReadValue picks a reader by target type; arrays, maps and records call ReadValue
 * again for their parts, so nesting follows the types. A ConfigCheck travels down with the file
 * name and a growing member path, which lets a broken rule name its exact spot. The cache of
 * member lists per type is the only state that changes between calls.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Tollvane.Game.State;

namespace Tollvane.Game.Config;

/// <summary>
/// Reads a configuration table from JSON into its record types strictly: every public settable property is a
/// required member, unknown or repeated members, wrong kinds, non-finite or out-of-range numbers and unknown
/// enumeration names are refused with the file and member path, so a typo never turns into a silent default.
/// </summary>
public static class ConfigReader
{
    /// <summary>
    /// Comments in a table are skipped, while a trailing comma or nesting deeper than 32 levels
    /// makes the parse fail and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    private static readonly ConcurrentDictionary<Type, Member[]> s_members = new();

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; <paramref name="fileName"/> names it in errors.</summary>
    public static T Read<T>(string fileName, string json) => (T)Read(typeof(T), fileName, json);

    /// <summary>Reads <paramref name="json"/> as <paramref name="type"/>.</summary>
    public static object Read(Type type, string fileName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_documentOptions);
        }
        catch (JsonException error)
        {
            var line = (error.LineNumber ?? 0) + 1;
            var column = (error.BytePositionInLine ?? 0) + 1;
            throw new ConfigDataException(fileName, $"not valid JSON at line {line}, column {column}", error);
        }

        using (document)
        {
            return ReadValue(document.RootElement, type, new ConfigCheck(fileName, ""), notEmpty: false, range: null);
        }
    }

    /// <summary>
    /// notEmpty affects arrays only and range affects numbers only. Both come from the attributes
    /// of the property being filled, so the root, array items and map values get neither.
    /// </summary>
    private static object ReadValue(JsonElement element, Type type, ConfigCheck at, bool notEmpty, ConfigRangeAttribute? range)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            throw at.Fail("", $"must not be null (expected {Describe(type)})");
        }

        if (type == typeof(int))
        {
            // TryGetInt32 also fails on a fraction, an exponent or a number beyond 32 bits, so 3.0
            // is refused just as 3.5 is.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
            {
                throw at.Fail("", $"must be a whole number (found {Show(element)})");
            }

            CheckRange(value, range, at);
            return value;
        }

        if (type == typeof(float) || type == typeof(double))
        {
            // A number such as 1e39 is finite as a double but becomes infinity as a float, hence
            // the separate float test.
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var value) || !double.IsFinite(value)
                || (type == typeof(float) && !float.IsFinite((float)value)))
            {
                throw at.Fail("", $"must be a finite number (found {Show(element)})");
            }

            // The range is tested on the double, before narrowing: 0.01 as a float is slightly
            // below 0.01 and would fail a minimum of 0.01.
            CheckRange(value, range, at);
            // The cast to object keeps a float boxed as a float; without it both arms would widen
            // to double, which SetValue rejects for a float property.
            return type == typeof(float) ? (object)(float)value : value;
        }

        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw at.Fail("", $"must be true or false (found {Show(element)})"),
            };
        }

        if (type == typeof(string))
        {
            if (element.ValueKind != JsonValueKind.String)
            {
                throw at.Fail("", $"must be a text (found {Show(element)})");
            }

            return element.GetString()!;
        }

        if (type.IsEnum)
        {
            var name = element.ValueKind == JsonValueKind.String ? element.GetString()! : null;
            // TryParse alone would accept digits such as "3" or comma-separated names, so
            // IsDefined first demands one exact, case-sensitive name.
            if (name is null || !Enum.IsDefined(type, name) || !Enum.TryParse(type, name, ignoreCase: false, out var value))
            {
                throw at.Fail("", $"{Show(element)} is not a {type.Name} (expected one of {string.Join(", ", Enum.GetNames(type))})");
            }

            return value!;
        }

        if (type.IsArray)
        {
            return ReadArray(element, type.GetElementType()!, at, notEmpty);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            return ReadMap(element, type, at);
        }

        return ReadRecord(element, type, at);
    }

    private static Array ReadArray(JsonElement element, Type elementType, ConfigCheck at, bool notEmpty)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw at.Fail("", $"must be an array (found {Show(element)})");
        }

        var length = element.GetArrayLength();
        if (notEmpty && length == 0)
        {
            throw at.Fail("", "must hold at least one record");
        }

        var array = Array.CreateInstance(elementType, length);
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Join puts no dot before a bracket, so item 3 of _LevelProperties gets the path
            // _LevelProperties[3].
            var itemAt = new ConfigCheck(at.FileName, ConfigCheck.Join(at.Path, "[" + index.ToString(CultureInfo.InvariantCulture) + "]"));
            array.SetValue(ReadValue(item, elementType, itemAt, notEmpty: false, range: null), index);
            index++;
        }

        return array;
    }

    private static object ReadMap(JsonElement element, Type type, ConfigCheck at)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw at.Fail("", $"must be an object of named entries (found {Show(element)})");
        }

        var valueType = type.GetGenericArguments()[1];
        // Keys that differ only in case are separate entries. Exact repeats are caught below,
        // since Add would throw without naming the path.
        var map = (System.Collections.IDictionary)Activator.CreateInstance(type, StringComparer.Ordinal)!;
        foreach (var property in element.EnumerateObject())
        {
            var entryAt = new ConfigCheck(at.FileName, ConfigCheck.Join(at.Path, property.Name));
            if (map.Contains(property.Name))
            {
                throw entryAt.Fail("", "appears twice");
            }

            map.Add(property.Name, ReadValue(property.Value, valueType, entryAt, notEmpty: false, range: null));
        }

        return map;
    }

    private static object ReadRecord(JsonElement element, Type type, ConfigCheck at)
    {
        var members = s_members.GetOrAdd(type, MembersOf);
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw at.Fail("", $"must be an object with {string.Join(", ", members.Select(m => m.Property.Name))} (found {Show(element)})");
        }

        var record = Activator.CreateInstance(type)
            ?? throw at.Fail("", $"{type.Name} cannot be created");
        // Runs parallel to members, one flag each: it reveals repeats during the loop and
        // omissions after it.
        var seen = new bool[members.Length];
        foreach (var property in element.EnumerateObject())
        {
            var index = Array.FindIndex(members, m => string.Equals(m.Property.Name, property.Name, StringComparison.Ordinal));
            var memberAt = new ConfigCheck(at.FileName, ConfigCheck.Join(at.Path, property.Name));
            if (index < 0)
            {
                throw memberAt.Fail("", $"unknown member of {type.Name} (expected {string.Join(", ", members.Select(m => m.Property.Name))})");
            }

            if (seen[index])
            {
                throw memberAt.Fail("", "appears twice");
            }

            seen[index] = true;
            var member = members[index];
            // Reflection can call an init accessor after construction. For table arrays that
            // accessor may also build the lookup index, so the value must be complete before it is
            // set.
            member.Property.SetValue(record, ReadValue(property.Value, member.Property.PropertyType, memberAt, member.NotEmpty, member.Range));
        }

        for (var i = 0; i < members.Length; i++)
        {
            if (!seen[i])
            {
                throw at.Fail(members[i].Property.Name, $"missing (expected {Describe(members[i].Property.PropertyType)})");
            }
        }

        // Runs last, when ranges and non-empty arrays have been checked, so Validate may rely on
        // them. A nested record is validated before the record that holds it.
        if (record is IConfigValidated validated)
        {
            validated.Validate(at);
        }

        return record;
    }

    /// <summary>
    /// Both bounds are inclusive. Callers have already refused NaN, which would slip through both
    /// comparisons; an infinite bound only shortens the message.
    /// </summary>
    private static void CheckRange(double value, ConfigRangeAttribute? range, ConfigCheck at)
    {
        if (range is null)
        {
            return;
        }

        var found = value.ToString(CultureInfo.InvariantCulture);
        if (value < range.Min)
        {
            throw at.Fail("", double.IsPositiveInfinity(range.Max)
                ? $"must be at least {Number(range.Min)} (found {found})"
                : $"must be between {Number(range.Min)} and {Number(range.Max)} (found {found})");
        }

        if (value > range.Max)
        {
            throw at.Fail("", double.IsNegativeInfinity(range.Min)
                ? $"must be at most {Number(range.Max)} (found {found})"
                : $"must be between {Number(range.Min)} and {Number(range.Max)} (found {found})");
        }
    }

    /// <summary>
    /// Selects the properties a table must supply: public, with a public set or init accessor, and
    /// not indexers, so computed properties stay out. GetProperties promises no order, so sorting
    /// by metadata token keeps the lists in messages steady.
    /// </summary>
    private static Member[] MembersOf(Type type) =>
        [.. type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.MetadataToken)
            .Select(p => new Member(p, p.IsDefined(typeof(ConfigNotEmptyAttribute)), p.GetCustomAttribute<ConfigRangeAttribute>()))];

    private static string Describe(Type type) =>
        type == typeof(int) ? "a whole number"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(bool) ? "true or false"
        : type == typeof(string) ? "a text"
        : type.IsEnum ? $"a {type.Name} name"
        : type.IsArray ? "an array"
        : $"a {type.Name} object";

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Raw text keeps its quotes, so "5" given as text can be told from the number 5. Containers
    /// are only named, and text over 40 characters is cut to 40 plus an ellipsis.
    /// </summary>
    private static string Show(JsonElement element)
    {
        var text = element.ValueKind == JsonValueKind.Array ? "an array"
            : element.ValueKind == JsonValueKind.Object ? "an object"
            : element.GetRawText();
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    private sealed record Member(PropertyInfo Property, bool NotEmpty, ConfigRangeAttribute? Range);
}
