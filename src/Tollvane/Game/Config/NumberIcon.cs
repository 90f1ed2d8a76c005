/*
 * Finds a digit's sprite id by the record's id, not by its place in the array, and returns null
 * when no record matches.
 */
namespace Tollvane.Game.Config;

/// <summary>Digit sprites (sprite ids).</summary>
public sealed class NumberIcon
{
    private NumberProperty[] _records = [];
    /// <summary>
    /// Starts as an index over an empty array, so GetIcon has an index to ask even if
    /// number_properties is never set.
    /// </summary>
    private KeyIndex _byKey = KeyIndex.Build<NumberProperty>([], static r => r.id);

    [ConfigNotEmpty]
    public NumberProperty[] number_properties
    {
        get => _records;
        init
        {
            _records = value;
            _byKey = KeyIndex.Build(value, static r => r.id);
        }
    }

    /// <summary>The icon of the first record with <paramref name="id"/>, or none.</summary>
    public string? GetIcon(int id)
    {
        var found = _byKey.Find(id);
        return found >= 0 ? _records[found].icon : null;
    }

    public sealed class NumberProperty
    {
        public int id { get; init; }

        public string icon { get; init; } = "";
    }
}
